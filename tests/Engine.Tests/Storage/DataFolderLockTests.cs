/*
 * Checks that DataFolderLock admits one holder at a time and refuses a lock file that is a link.
 * TryAcquire returns a disposable lock, or null with a text saying why.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Not created up front: the first test needs TryAcquire to make the missing folders itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hb-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_released()
    {
        var data = Path.Combine(_folder, "not yet made");
        using (var first = DataFolderLock.TryAcquire(data, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            // The second attempt is refused even though it comes from the same process as the
            // first.
            Assert.Null(DataFolderLock.TryAcquire(data, out var busy));
            Assert.Contains("another copy of the game", busy);
        }
        // Leaving the using block above disposed the first lock, which is what lets this attempt
        // succeed.
        using var again = DataFolderLock.TryAcquire(data, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_planted_as_a_link_is_not_followed()
    {
        Directory.CreateDirectory(_folder);
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "untouched");
        File.CreateSymbolicLink(Path.Combine(_folder, DataFolderLock.FileName), victim);

        Assert.Null(DataFolderLock.TryAcquire(_folder, out var problem));
        Assert.Contains("is a link", problem);
        Assert.Equal("untouched", File.ReadAllText(victim));
    }
}
