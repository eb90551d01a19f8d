using System.Numerics;

namespace Curbside.Engine;

/// <summary>Text standing in the world (number plates, the taxi meter), drawn on the entity's XY plane facing -Z.</summary>
public sealed class Text3D : Component
{
    string _text = "";

    public string Text { get => _text; set { value ??= ""; if (value != _text) { _text = value; Lines = CountLines(value); Version++; } } }
    /// <summary>Height of a line in metres.</summary>
    public float Size { get; set; } = 0.5f;
    /// <summary>Lines of the text, one more than its line breaks.</summary>
    public int Lines { get; private set; } = 1;
    /// <summary>Height of the whole text in metres: a sign of three lines stands three lines tall, not squeezed into one.</summary>
    public float Height => Size * Lines;
    public Vector4 Color { get; set; } = Colors.White;
    /// <summary>Turns toward the camera instead of keeping the entity's rotation.</summary>
    public bool FaceCamera { get; set; }
    /// <summary>0 left, 1 centre, 2 right of the entity's position.</summary>
    public byte Align { get; set; } = 1;
    /// <summary>Bumped when the text changes, so the host redraws its picture of it.</summary>
    public int Version { get; private set; }

    static int CountLines(string s)
    {
        int n = 1;
        foreach (char c in s) if (c == '\n') n++;
        return n;
    }

    protected internal override void Enabled() => Owner?.Render.Texts.Add(this);
    protected internal override void Disabled() => Owner?.Render.Texts.Remove(this);
}
