/*
 * Tests how quitting reaches IQuitHandler components. Host.Quit runs the handlers, while
 * Runtime.RequestQuit just raises a flag for the host to see. Keeper components write their Id
 * into the fixture's shared Calls list, which shows who was called and how often.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public sealed class QuitTests
{
    /// <summary>
    /// Records its Id before throwing, so a failing handler still counts as called.
    /// </summary>
    sealed class Keeper : Behaviour, IQuitHandler
    {
        public List<string>? Into;
        public string Id = "k";
        public bool Throw;

        public void Quitting()
        {
            Into?.Add(Id);
            if (Throw) throw new InvalidOperationException("disk gone");
        }
    }

    [Fact]
    public void Quit_calls_every_enabled_handler_once_even_when_one_throws()
    {
        using var f = new Fixture();
        f.Scene.Create("a").Add(new Keeper { Into = f.Calls, Id = "a", Throw = true });
        f.Scene.Create("b").Add(new Keeper { Into = f.Calls, Id = "b" });
        f.Scene.Create("off").Add(new Keeper { Into = f.Calls, Id = "off" }).IsEnabled = false;
        var gone = f.Scene.Create("gone");
        gone.Add(new Keeper { Into = f.Calls, Id = "gone" });
        // Frames run before and after Destroy, so the entity has been live and then removed by the
        // time Quit looks for handlers.
        f.Host.Frame();
        Entity.Destroy(gone);
        f.Host.Frame();

        f.Host.Quit();
        f.Host.Quit();   // a window close after a stop signal must not save twice

        Assert.Equal(new[] { "a", "b" }, f.Calls);
    }

    [Fact]
    public void A_quit_request_from_another_thread_is_seen_by_the_host_and_runs_nothing_by_itself()
    {
        using var f = new Fixture();
        f.Scene.Create("a").Add(new Keeper { Into = f.Calls, Id = "a" });
        f.Host.Frame();
        Assert.False(f.Runtime.QuitRequested);

        var t = new Thread(f.Runtime.RequestQuit);
        t.Start();
        // Waiting for the thread to end makes the checks below certain to come after the request.
        t.Join();

        Assert.True(f.Runtime.QuitRequested);
        Assert.Empty(f.Calls);   // handlers run only when the host ends its loop and calls Quit
        f.Host.Quit();
        Assert.Equal(new[] { "a" }, f.Calls);
    }
}
