using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// One line of typed text. Pressing it selects it; while selected it takes the frame's typed text (up to
/// <see cref="MaxLength"/> characters), Backspace deletes, Enter submits (<see cref="Submitted"/>, then
/// <see cref="SubmitActions"/>). It stays selected after a submit until code calls <see cref="Deselect"/> or
/// another press lands elsewhere. Shows the end of the text when it is wider than the field.
/// </summary>
public class TextField : Widget
{
    string _text = "";
    /// <summary>Characters kept at most; 0 for no limit.</summary>
    public int MaxLength;
    public string Placeholder = "";
    public float FontSize = 24f;
    public Vector4 TextColor = Vector4.One;
    public Vector4 PlaceholderColor = new(1f, 1f, 1f, 0.5f);
    public Vector4 BackColor = new(0f, 0f, 0f, 0.6f);
    public Vector4 SelectedBackColor = new(0.1f, 0.1f, 0.15f, 0.8f);
    /// <summary>Inner margin in reference units.</summary>
    public float Padding = 8f;
    public List<UiAction> SubmitActions = new();

    string? _shown;
    string _shownFrom = "";
    float _shownWidth, _shownFont;

    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    public TextField() { Interactive = true; }

    public string Text
    {
        get => _text;
        set
        {
            var t = value ?? "";
            if (MaxLength > 0 && t.Length > MaxLength) t = t.Substring(0, MaxLength);
            if (t == _text) return;
            _text = t;
            Changed?.Invoke(t);
        }
    }

    /// <summary>Gives up the keyboard (the field stays where it is).</summary>
    public void Deselect()
    {
        var ui = Ui;
        if (ui != null && ui.Selected == this) ui.Selected = null;
    }

    /// <summary>Raises the submit event and actions with the current text.</summary>
    public void Submit()
    {
        Submitted?.Invoke(_text);
        UiAction.InvokeAll(SubmitActions);
    }

    internal void TakeKeyboard(InputState input)
    {
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(_text, _text.Length + typed.Length);
            foreach (char c in typed)
            {
                if (char.IsControl(c)) continue;
                if (MaxLength > 0 && sb.Length >= MaxLength) break;
                sb.Append(c);
            }
            // A surrogate pair cut in half by the limit would be a broken character.
            if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
            Text = sb.ToString();
        }
        if (input.KeyDown(Key.Backspace) && _text.Length > 0)
        {
            int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            Text = _text.Substring(0, _text.Length - cut);
        }
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.KeypadEnter)) Submit();
    }

    protected internal override void Draw(UiDrawList list)
    {
        var r = LayoutRect;
        bool selected = IsSelected;
        AddRect(list, r, selected ? SelectedBackColor : BackColor);
        float pad = FontPixels(Padding);
        var inner = new UiRect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        float px = FontPixels(FontSize);
        if (_text.Length == 0 && !selected)
        {
            AddText(list, inner, Placeholder, px, PlaceholderColor, UiAlign.Left, UiVAlign.Middle);
            return;
        }
        var shown = Tail(px, inner.Width);
        AddText(list, inner, shown, px, TextColor, UiAlign.Left, UiVAlign.Middle);
        if (selected)
        {
            float x = inner.X + (shown.Length > 0 ? MeasureCached(shown, px).X : 0f);
            AddRect(list, new UiRect(x + 1, r.Center.Y - px * 0.5f, MathF.Max(1f, px * 0.08f), px), TextColor);
        }
    }

    string Tail(float px, float width)
    {
        if (_shown != null && ReferenceEquals(_shownFrom, _text) && _shownFont == px && _shownWidth == width) return _shown;
        _shownFrom = _text; _shownFont = px; _shownWidth = width;
        int start = 0;
        while (start < _text.Length && UiSystem.Measure(_text.Substring(start), px).X > width) start++;
        return _shown = start == 0 ? _text : _text.Substring(start);
    }
}
