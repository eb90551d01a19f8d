using System.Numerics;

namespace Curbside.Engine.Ui;

/// <summary>
/// Text in a rectangle. Markup codes are not shown; <see cref="MaxChars"/> cuts the text when it is set;
/// <see cref="Wrap"/> breaks lines at the width; <see cref="MaxLines"/> keeps only the first lines (1 = one line).
/// With a <see cref="Key"/> the text comes from the localisation table.
/// </summary>
public class Label : Widget
{
    string _text = "";
    public Vector4 Color = Vector4.One;
    /// <summary>Font size in reference units.</summary>
    public float FontSize = 24f;
    public UiAlign Align = UiAlign.Center;
    public UiVAlign VAlign = UiVAlign.Middle;
    public bool Wrap;
    /// <summary>Lines shown at most; 0 shows all.</summary>
    public int MaxLines;
    /// <summary>Characters kept at most when the text is set; 0 keeps all.</summary>
    public int MaxChars;
    /// <summary>When set, the label shows this key's text in the current language and follows language changes.</summary>
    public string? Key;
    int _keyVersion = -1;
    string? _keyShown;

    // Display text, rebuilt only when something it depends on changes.
    string? _shown;
    string _shownFrom = "";
    float _shownWidth, _shownFont;
    int _shownLines;
    bool _shownWrap;

    public string Text
    {
        get => _text;
        set
        {
            var t = value ?? "";
            if (MaxChars > 0 && t.Length > MaxChars) t = t.Substring(0, MaxChars);
            _text = t;
        }
    }

    protected internal override void Draw(UiDrawList list)
    {
        if (!string.IsNullOrEmpty(Key) && (_keyVersion != Localization.Version || !ReferenceEquals(_keyShown, Key)))
        {
            _keyVersion = Localization.Version;
            _keyShown = Key;
            Text = Localization.Get(Key);
        }
        float px = FontPixels(FontSize);
        var shown = DisplayText(px);
        AddText(list, LayoutRect, shown, px, Color, Align, VAlign);
    }

    /// <summary>The text as drawn at a font size in pixels: markup removed, wrapped and cut to the line limit.</summary>
    public string DisplayText(float fontPx)
    {
        if (_shown != null && ReferenceEquals(_shownFrom, _text) && _shownFont == fontPx && _shownWidth == LayoutRect.Width
            && _shownLines == MaxLines && _shownWrap == Wrap)
            return _shown;
        _shownFrom = _text; _shownFont = fontPx; _shownWidth = LayoutRect.Width; _shownLines = MaxLines; _shownWrap = Wrap;
        var s = Markup.Strip(_text);
        if (Wrap && LayoutRect.Width > 0) s = TextLayout.WrapWords(s, fontPx, LayoutRect.Width);
        if (MaxLines > 0) s = TextLayout.FirstLines(s, MaxLines, Wrap ? 0 : LayoutRect.Width, fontPx);
        return _shown = s;
    }
}

/// <summary>Line breaking for labels, measured with <see cref="UiSystem.MeasureText"/>.</summary>
public static class TextLayout
{
    /// <summary>Breaks lines at spaces so that each fits the width (a single word longer than the width stays whole).</summary>
    public static string WrapWords(string text, float fontPx, float width)
    {
        if (string.IsNullOrEmpty(text) || UiSystem.Measure(text, fontPx).X <= width) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            var words = paragraphs[p].Split(' ');
            var line = new System.Text.StringBuilder();
            foreach (var word in words)
            {
                if (line.Length == 0) { line.Append(word); continue; }
                var trial = line + " " + word;
                if (UiSystem.Measure(trial, fontPx).X <= width) { line.Append(' ').Append(word); continue; }
                sb.Append(line).Append('\n');
                line.Clear().Append(word);
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    /// <summary>The first <paramref name="lines"/> lines; with a width, a single line is also cut to fit it.</summary>
    public static string FirstLines(string text, int lines, float width, float fontPx)
    {
        int cut = -1, seen = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == '\n' && ++seen == lines) { cut = i; break; }
        var s = cut >= 0 ? text.Substring(0, cut) : text;
        if (lines == 1 && width > 0 && UiSystem.Measure(s, fontPx).X > width)
        {
            int n = s.Length;
            while (n > 0 && UiSystem.Measure(s.Substring(0, n), fontPx).X > width) n--;
            s = s.Substring(0, n);
        }
        return s;
    }
}
