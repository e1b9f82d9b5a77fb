using System.Runtime.InteropServices;
using System.Text;

namespace Holdout.Tests;

/// <summary>Makes the special files the hostile-file tests need, and keeps a wrong reader from hanging the run.</summary>
static class SpecialFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo(byte[] path, uint mode);

    public static void MakeFifo(string path)
    {
        if (MkFifo(Encoding.UTF8.GetBytes(path + "\0"), 0x1A4) != 0)
            throw new IOException($"mkfifo {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>
    /// Runs <paramref name="act"/>; should it block on a FIFO (the fault these tests look for), the
    /// FIFO is opened from the other end so that the run goes on, and the test fails.
    /// </summary>
    public static T WithoutHanging<T>(Func<T> act, string fifo)
    {
        var task = Task.Run(act);
        if (task.Wait(TimeSpan.FromMinutes(2))) return task.Result;
        try { using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Assert.Fail("Reading blocked on a FIFO.");
        return default!;
    }
}
