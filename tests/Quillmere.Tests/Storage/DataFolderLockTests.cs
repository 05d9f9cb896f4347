using System.Diagnostics;
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_lock_on_a_held_folder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Take(_dir.Path))
        {
            Assert.True(first.IsHeld);
            Assert.False(first.HeldElsewhere);
            using var second = DataFolderLock.Take(_dir.Path);
            Assert.False(second.IsHeld);
            Assert.True(second.HeldElsewhere);
            Assert.Null(second.Problem);
        }
        // A process that another test forks at this moment shares the lock until its exec closes the handle.
        DataFolderLock? third = null;
        Poll.Holds(() => { third?.Dispose(); third = DataFolderLock.Take(_dir.Path); return third.IsHeld; });
        third!.Dispose();
        Assert.Empty(_dir.Names()); // the lock lives on the folder itself: no lock file to leave behind
    }

    [Fact]
    public void A_child_process_does_not_inherit_the_lock()
    {
        var first = DataFolderLock.Take(_dir.Path);
        Assert.True(first.IsHeld);
        // A long-lived child (as ffmpeg or the link opener would be) started while the lock is held.
        var psi = new ProcessStartInfo("sleep") { UseShellExecute = false };
        psi.ArgumentList.Add("30");
        using var child = Process.Start(psi)!;
        try
        {
            first.Dispose();
            DataFolderLock? again = null;
            Poll.Holds(() => { again?.Dispose(); again = DataFolderLock.Take(_dir.Path); return again.IsHeld; }, seconds: 5);
            again!.Dispose();
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_opened_reports_why_and_is_not_taken_for_a_running_game()
    {
        using var l = DataFolderLock.Take(_dir.File("missing"));
        Assert.False(l.IsHeld);
        Assert.False(l.HeldElsewhere);
        Assert.False(string.IsNullOrEmpty(l.Problem));
    }
}
