using System.Runtime.CompilerServices;
using Curbside.Game.Content.Scenes;
using Xunit;

namespace Curbside.Game.Tests.Frontend;

// Alone: a menu built by a test running beside it would hold the picture.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCaches { public const string Name = "process-wide caches"; }

[Collection(ProcessCaches.Name)]
public class MenuBackdropTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference held, byte[] copy, string name) PaintOnce()
    {
        var t = MenuBackdrop.City();
        // while something holds it, every menu gets the same picture
        Assert.Same(t, MenuBackdrop.City());
        return (new WeakReference(t), (byte[])t.Pixels.Clone(), t.Name);
    }

    [Fact]
    public void The_backdrop_is_let_go_when_no_menu_holds_it_and_painted_again_the_same()
    {
        var (held, first, name) = PaintOnce();
        for (int i = 0; i < 5 && held.IsAlive; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(held.IsAlive, "nothing but the painter's cache held the backdrop, and it kept it alive");
        var again = MenuBackdrop.City();
        Assert.Equal(name, again.Name);
        Assert.Equal(first, again.Pixels);
    }
}
