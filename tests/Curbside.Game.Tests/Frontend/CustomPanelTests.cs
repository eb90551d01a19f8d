/*
 * Runs the sliding panel in a headless host at 0.05 s a frame, so one second is about twenty
 * frames. The constructor adds the slide clips to the object before the panel is pointed at it,
 * then runs a frame; the tests call Show and Hide and let time pass between them.
 */
using Curbside.Engine;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The sliding menu panel: open until its slide-out has ended, and a show always wins over a hide.</summary>
public sealed class CustomPanelTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.05f);
    readonly CustomPanel _panel;

    public CustomPanelTests()
    {
        Log.ToConsole = false;
        var scene = _host.Runtime.Scenes.CreateEmpty("panels");
        var holder = scene.Create("holder");
        var obj = new Entity("obj", holder);
        CustomPanel.AddSlideClips(obj.Add<Animation>());
        _panel = holder.Add<CustomPanel>();
        _panel.main_obj = obj;
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_animated_hide_keeps_the_panel_open_until_the_slide_ends()
    {
        _panel.Show(true);
        _host.RunSeconds(1f);
        _panel.Hide(true);
        // Two frames are 0.1 s, too short for the slide-out to end.
        _host.Run(2);
        Assert.True(_panel.is_active);
        Assert.True(_panel.main_obj!.ActiveSelf);
        _host.RunSeconds(1f);
        Assert.False(_panel.is_active);
        Assert.False(_panel.main_obj.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_after_a_hide_leaves_the_panel_open(bool animatedHide)
    {
        _panel.Show(true);
        _host.RunSeconds(1f);
        _panel.Hide(animatedHide);
        _panel.Show(true);
        _host.RunSeconds(1f);
        Assert.True(_panel.is_active);
        Assert.True(_panel.main_obj!.ActiveSelf);
        // The winning show must also bring the object back to its resting place.
        Assert.Equal(System.Numerics.Vector3.Zero, _panel.main_obj.Transform.LocalPosition);
    }
}
