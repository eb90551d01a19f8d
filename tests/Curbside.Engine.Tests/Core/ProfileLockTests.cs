/*
 * Checks that ProfileLock.TryTake lets one holder at a time into a profile folder: a second try
 * returns null instead of throwing, disposing the first lock frees the folder, and different
 * folders do not hinder each other.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public sealed class ProfileLockTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "curbside-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    [Fact]
    public void A_second_lock_on_one_profile_is_refused_until_the_first_is_let_go()
    {
        // Nothing creates this folder beforehand, so TryTake has to work on a profile path that
        // does not exist yet.
        var a = Path.Combine(_root, "a");
        using (var first = ProfileLock.TryTake(a))
        {
            Assert.NotNull(first);
            Assert.True(first!.Held);
            Assert.Null(ProfileLock.TryTake(a));
            Assert.Null(ProfileLock.TryTake(a + "/./"));   // the same folder written another way
        }
        using var again = ProfileLock.TryTake(a);
        Assert.True(again is { Held: true });
    }

    [Fact]
    public void Two_profiles_lock_side_by_side()
    {
        using var a = ProfileLock.TryTake(Path.Combine(_root, "a"));
        using var b = ProfileLock.TryTake(Path.Combine(_root, "b"));
        Assert.True(a is { Held: true });
        Assert.True(b is { Held: true });
    }
}
