namespace Vorda.App.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-lock-").FullName;

    [Fact]
    public void The_lock_is_held_until_released_and_a_folder_that_cannot_hold_it_runs_unlocked_saying_why()
    {
        using (var first = DataFolderLock.TryTake(_folder))
        {
            Assert.NotNull(first);
            Assert.Null(first.Problem);
            Assert.Null(DataFolderLock.TryTake(_folder));
        }
        using (var again = DataFolderLock.TryTake(_folder)) Assert.Null(again!.Problem);

        // A data folder path that is a file: no lock file can be made there, and that is no crash.
        var notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "");
        using var unlocked = DataFolderLock.TryTake(notAFolder);
        Assert.NotNull(unlocked);
        Assert.Contains("cannot be locked", unlocked.Problem);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
