/*
 * Passes GameContent's people step on to HumanTemplates, after the city step.
 */
using Curbside.Game.Content.People;

namespace Curbside.Game.Content;

public static partial class GameContent
{
    static partial void RegisterPeople() => HumanTemplates.Register();
}
