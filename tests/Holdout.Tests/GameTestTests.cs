/*
 * Checks the GameTest base itself: its fresh data folder and its virtual clock.
 */
using Holdout.Engine;

namespace Holdout.Tests;

public class GameTestTests : GameTest
{
    [Fact]
    public void Data_folder_is_a_fresh_temporary_one()
    {
        Assert.Equal(Data.Path, PersistentData.Folder);
        Assert.Empty(Data.Files());
        AtomicFile.WriteAllText(PersistentData.PathOf("probe.txt"), "x");
        Assert.Equal(["probe.txt"], Data.Files());
    }

    [Fact]
    public void Frames_advance_the_virtual_clock()
    {
        // 64 frames of 1/64 s add up to exactly one second.
        Frames(64);
        Assert.Equal(1f, Time.time, 3);
    }
}
