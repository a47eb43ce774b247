using Tambrix.Platform.Settings;

namespace Tambrix.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASecondAcquisitionFailsUntilTheFirstIsReleased()
    {
        string folder = Path.Combine(_folder.Path, "not", "there", "yet");

        using (var first = DataFolderLock.TryAcquire(folder, out string none))
        {
            Assert.NotNull(first);
            Assert.Equal("", none);
            Assert.Null(DataFolderLock.TryAcquire(folder, out string message));
            AssertExplains(message, folder);
        }

        using var again = DataFolderLock.TryAcquire(folder, out string failure);
        Assert.True(again is not null, failure);
    }

    [Fact]
    public void AFolderTheLockCreatesIsOpenToItsOwnerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.Combine(_folder.Path, "fresh");

        using var held = DataFolderLock.TryAcquire(folder, out string failure);

        Assert.True(held is not null, failure);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void AFolderHeldByAnotherProcessIsRefusedUntilThatProcessStops()
    {
        using var holder = CrashWriterProcess.Start("hold", _folder.Path);
        Assert.True(holder.ReadLine(Patience) == "locked", holder.Errors);

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string message));
        AssertExplains(message, _folder.Path);

        holder.CloseInput();
        Assert.True(holder.WaitForExit(Patience));
        Assert.Equal(0, holder.ExitCode);
        using var mine = DataFolderLock.TryAcquire(_folder.Path, out string failure);
        Assert.True(mine is not null, failure);
    }

    [Fact]
    public void ASecondProcessOnAHeldFolderSaysSoAndExitsWithOne()
    {
        using var mine = DataFolderLock.TryAcquire(_folder.Path, out string failure);
        Assert.True(mine is not null, failure);

        using var second = CrashWriterProcess.Start("write", _folder.Path, "1");
        Assert.True(second.WaitForExit(Patience));

        Assert.Equal(1, second.ExitCode);
        AssertExplains(second.Errors, _folder.Path);
        Assert.Empty(second.ReadRemainingLines());
        Assert.False(File.Exists(_folder.File(JsonFileSettingsStore.DefaultFileName)));
    }

    private static void AssertExplains(string message, string folder)
    {
        Assert.Contains("Another copy of Tambrix", message);
        Assert.Contains(Path.GetFullPath(folder), message);
        Assert.Contains("--data-dir", message);
    }
}
