using Curbside.Engine;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The intro animation: the game's name fades in, holds and fades out. Like an animation clip it raises its
/// events by method name on its target: one as it starts, one when the last fade is over.
/// </summary>
internal sealed class TitleCard : Behaviour, ITick
{
    public Behaviour? target;
    public string startEvent = "LoadMainMenu";
    public string endEvent = "FinishedAllTrans";
    public float fadeIn = 0.6f;
    public float hold = 1.3f;
    public float fadeOut = 0.6f;

    float _started;
    bool _ended;

    /// <summary>Opacity of the card, 0 to 1.</summary>
    public float Alpha { get; private set; }

    protected override void Begin()
    {
        _started = Time.Now;
        Raise(startEvent);
    }

    public void Tick()
    {
        float t = Time.Now - _started;
        Alpha = t < fadeIn ? t / fadeIn
            : t < fadeIn + hold ? 1f
            : Mathx.Clamp(1f - (t - fadeIn - hold) / fadeOut, 0f, 1f);
        if (!_ended && t >= fadeIn + hold + fadeOut)
        {
            _ended = true;
            Raise(endEvent);
        }
    }

    void Raise(string method)
    {
        if (target == null || !target.Exists) return;
        if (!target.SendCall(method)) Log.Warn($"TitleCard: '{target.GetType().Name}' has no '{method}' to call");
    }
}
