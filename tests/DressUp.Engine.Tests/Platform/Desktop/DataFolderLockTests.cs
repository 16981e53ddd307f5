/*
 * Tests that DataFolderLock gives a data folder to one holder at a time, refuses others with null,
 * and passes a refused attempt on to the holder as RaiseRequested.
 */
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Folder => _dir.Combine("data");

    [Fact]
    public void ASecondHoldOnTheFolderIsRefusedUntilTheFirstEnds()
    {
        using (var first = DataFolderLock.TryTake(Folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(Folder));
        }

        using var again = DataFolderLock.TryTake(Folder);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12345\n")]
    [InlineData("not a process id")]
    public void AFileLeftByACrashedRunLocksNothing(string leftOver)
    {
        Directory.CreateDirectory(Folder);
        // The file exists but nobody holds it, so neither its presence nor its content may count
        // as a lock.
        File.WriteAllText(Path.Combine(Folder, DataFolderLock.FileName), leftOver);

        using var taken = DataFolderLock.TryTake(Folder);

        Assert.NotNull(taken);
        Assert.Null(DataFolderLock.TryTake(Folder));
    }

    [Fact]
    public async Task ARefusedStartAsksTheHolderForItsWindow()
    {
        using var first = DataFolderLock.TryTake(Folder)!;
        // The request may arrive on another thread, after TryTake has returned, so the test waits
        // for it with a time limit.
        var asked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        first.RaiseRequested += () => asked.TrySetResult();

        Assert.Null(DataFolderLock.TryTake(Folder));

        await asked.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }
}
