using Curbside.Engine.Ui;

namespace Curbside.Game.Content.Scenes;

/// <summary>The menu's translated words: the graphics levels, whose top level reads "ULTRA" everywhere.</summary>
internal static class MenuTexts
{
    static readonly (string key, string[] texts)[] Table =
    {
        // English, Italian, German, French, Spanish
        ("Low", new[] { "LOW", "BASSA", "NIEDRIG", "BASSE", "BAJA" }),
        ("Medium", new[] { "MEDIUM", "MEDIA", "MITTEL", "MOYENNE", "MEDIA" }),
        ("High", new[] { "HIGH", "ALTA", "HOCH", "HAUTE", "ALTA" }),
    };

    public static void Register()
    {
        foreach (var (key, texts) in Table)
            for (int i = 0; i < texts.Length; i++)
                Localization.Register(Localization.Languages[i], key, texts[i]);
    }
}
