using System.Security.Cryptography;

namespace Holdout.Engine;

/// <summary>
/// Identifiers that must differ from one installation to the next (the player id kept in the save
/// file). They come from the operating system's generator, not from <see cref="GameRandom"/>:
/// the game's dice are seeded, with a fixed default seed, so every install would draw the same
/// number. Nothing that shapes play may use this; replays and tests stay repeatable.
/// </summary>
public static class InstallIds
{
    static Func<int, int, int> source = FromSystem;

    static InstallIds()
    {
        StaticState.Register(static () => source = FromSystem);
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/>, both possible.</summary>
    public static int Next(int min, int max)
    {
        if (max <= min) return min;
        return source(min, max);
    }

    /// <summary>Replaces the generator (tests that need a known id); null puts the system's back.</summary>
    public static Func<int, int, int>? SourceForTests
    {
        set => source = value ?? FromSystem;
    }

#pragma warning disable RS0030 // the one place allowed to draw unseeded numbers: install identifiers only
    static int FromSystem(int min, int max) => RandomNumberGenerator.GetInt32(min, max == int.MaxValue ? max : max + 1);
#pragma warning restore RS0030
}
