using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>Builds the start-up scene ("Start", build index 0): the intro component and its title card.</summary>
internal static class StartScene
{
    public static void Build(Scene scene)
    {
        var intro = scene.Create("Intro").Add<Intro>();
        var card = scene.Create("TitleCard").Add<TitleCard>();
        card.target = intro;
    }
}
