/*
 * Hands three ride-outcome messages to Localization, one call per key and language, as the last
 * step of GameContent.Register.
 */
using Curbside.Engine.Ui;

namespace Curbside.Game.Content;

// The game's own words in the five languages, by localisation key.
public static partial class GameContent
{
    /// <summary>
    /// A new language needs both a field here and its own Register call in the loop below.
    /// </summary>
    static readonly (string Key, string English, string Italian, string German, string French, string Spanish)[] Words =
    {
        ("crashed", "Crashed!", "Incidente!", "Unfall!", "Accident !", "¡Choque!"),
        ("levelcomplete", "Ride complete!", "Corsa completata!", "Fahrt geschafft!", "Course terminée !", "¡Viaje completado!"),
        ("levelfail", "The passenger left", "Il passeggero se n'è andato", "Der Fahrgast ist ausgestiegen", "Le passager est parti", "El pasajero se fue"),
    };

    static partial void RegisterLanguage()
    {
        foreach (var w in Words)
        {
            // Every field is a string, so a language name paired with the wrong field still
            // compiles.
            Localization.Register("English", w.Key, w.English);
            Localization.Register("Italian", w.Key, w.Italian);
            Localization.Register("German", w.Key, w.German);
            Localization.Register("French", w.Key, w.French);
            Localization.Register("Spanish", w.Key, w.Spanish);
        }
    }
}
