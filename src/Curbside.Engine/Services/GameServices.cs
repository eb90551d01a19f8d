using Curbside.Engine.Services.Rooms;
using Curbside.Engine.Services.Scores;

namespace Curbside.Engine.Services;

/// <summary>
/// What a phone's game-services platform gave the game, kept by this copy itself: rooms for playing together,
/// and achievements and leaderboards in the local store. No outside account. One per runtime.
/// </summary>
public sealed class GameServices : IDisposable
{
    public GameServices(Runtime runtime)
    {
        Scores = new ScoreBook(runtime);
    }

    public RoomService Rooms { get; } = new();
    public ScoreBook Scores { get; }

    /// <summary>Called by the runtime at the start of each frame: room events reach the game only here.</summary>
    internal void Poll() => Rooms.Poll();

    public void Dispose() => Rooms.Dispose();
}
