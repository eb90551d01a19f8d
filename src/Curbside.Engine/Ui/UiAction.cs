namespace Curbside.Engine.Ui;

/// <summary>
/// A scene-bound action: calls a method of a component by name, with no argument or one int, the way a widget's
/// event is wired in a scene. Copied per instance by Instantiate, so a template's action points into the copy.
/// </summary>
[PerInstance]
public sealed class UiAction
{
    public Behaviour? Target;
    public string Method = "";
    public bool HasArgument;
    public int Argument;
    object? _boxed;
    bool _warned;

    public UiAction() { }
    public UiAction(Behaviour target, string method) { Target = target; Method = method; }
    public UiAction(Behaviour target, string method, int argument) { Target = target; Method = method; HasArgument = true; Argument = argument; }

    /// <summary>Calls the method; false (with one warning) when the target is gone or has no such method.</summary>
    public bool Invoke()
    {
        if (Target == null || !Target.Exists || string.IsNullOrEmpty(Method)) return false;
        object? arg = null;
        if (HasArgument)
        {
            if (_boxed is not int b || b != Argument) _boxed = Argument;
            arg = _boxed;
        }
        try
        {
            if (Target.SendCall(Method, arg)) return true;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Error($"UI action {Target.GetType().Name}.{Method} on '{Target.EntityRef?.Name}' threw: {e.InnerException ?? e}");
            return false;
        }
        catch (ArgumentException e)
        {
            Log.Error($"UI action {Target.GetType().Name}.{Method} on '{Target.EntityRef?.Name}': {e.Message}");
            return false;
        }
        if (!_warned) { _warned = true; Log.Warn($"UI action: {Target.GetType().Name} on '{Target.EntityRef?.Name}' has no method '{Method}'"); }
        return false;
    }

    /// <summary>Invokes every action of a list in order.</summary>
    public static void InvokeAll(List<UiAction>? actions)
    {
        if (actions == null) return;
        for (int i = 0; i < actions.Count; i++) actions[i]?.Invoke();
    }
}
