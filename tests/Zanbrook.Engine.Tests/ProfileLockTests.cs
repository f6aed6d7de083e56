/*
 * Checks the lock that lets one holder at a time use a profile folder, and the cleanup that the
 * holder may do. TryAcquire has three outcomes: a lock to dispose, null with a message when the
 * profile is in use, or an exception when the folder cannot be made.
 */
using Zanbrook.Engine;

namespace Zanbrook.Engine.Tests;

public sealed class ProfileLockTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("zanbrook-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void One_holder_at_a_time_and_the_profile_is_free_again_once_it_lets_go()
    {
        string config = Path.Combine(_dir, "config");
        using (var first = ProfileLock.TryAcquire(config, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            // Even a second attempt from the same process is refused, and the message names the
            // folder.
            Assert.Null(ProfileLock.TryAcquire(config, out var problem));
            Assert.Contains(config, problem);
        }
        using var again = ProfileLock.TryAcquire(config, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_holder_removes_temporary_files_left_by_a_killed_writer_and_nothing_else()
    {
        string config = Path.Combine(_dir, "config"), data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(config);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(config, "preferences.json.tmp"), "{\"entr");
        File.WriteAllText(Path.Combine(data, "leaderboard-top.json.tmp"), "");
        File.WriteAllText(Path.Combine(data, "leaderboard-top.json"), "{}");
        File.WriteAllText(Path.Combine(data, "notes.tmp"), "someone else's");

        using var held = ProfileLock.TryAcquire(config, out _);
        // The count covers the two ".json.tmp" files. "notes.tmp" stays although it ends in
        // ".tmp", and a folder that does not exist is passed over.
        Assert.Equal(2, held.RemoveStaleTemporaryFiles(config, data, Path.Combine(_dir, "missing")));

        Assert.Equal(new[] { "lock" }, Directory.GetFiles(config).Select(Path.GetFileName));
        // Sorted because GetFiles promises no order.
        Assert.Equal(new[] { "leaderboard-top.json", "notes.tmp" }, Directory.GetFiles(data).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_profile_folder_that_cannot_be_made_is_an_error_not_a_profile_in_use()
    {
        // An ordinary file stands where the parent folder should be, so creating "config" below it
        // must fail.
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        Assert.ThrowsAny<IOException>(() => ProfileLock.TryAcquire(Path.Combine(file, "config"), out _));
    }
}
