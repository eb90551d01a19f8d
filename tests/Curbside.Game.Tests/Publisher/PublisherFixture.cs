using Curbside.Engine;
using Curbside.Engine.Services.Publisher;
using Curbside.Engine.Ui;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Publisher;

namespace Curbside.Game.Tests.Publisher;

/// <summary>
/// A world with the publisher's objects as the start-up scene places them, over a preference file on disk, a
/// calendar clock the test sets and a link opener that records what it was asked to open. A restart opens the
/// store and the world again from the file.
/// </summary>
public sealed class PublisherFixture : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-pub-" + Guid.NewGuid().ToString("N"));
    PreferenceStore _store;
    GameTestHost _game;
    public DateTime Now = new(2025, 3, 4, 10, 0, 0, DateTimeKind.Local);
    public readonly List<string> Opened = new();

    public PublisherFixture(Action<PublisherServices>? setUp = null)
    {
        Directory.CreateDirectory(_dir);
        (_store, _game) = Open(setUp);
    }

    (PreferenceStore, GameTestHost) Open(Action<PublisherServices>? setUp)
    {
        var store = PreferenceStore.Open(Path.Combine(_dir, "prefs.db"));
        var game = GameTestHost.Create(0.05f).WithScene("publisher").WithPrefs(store).Build();
        game.Runtime.Host.CalendarNow = () => Now;
        game.Runtime.Host.OpenUrl = Opened.Add;
        PublisherHooks.Reset();
        setUp?.Invoke(game.Runtime.Publisher);
        PublisherRig.Build(game.Scene!);
        game.Host.Frame();
        return (store, game);
    }

    public HeadlessHost Host => _game.Host;
    public Scene Scene => _game.Scene!;
    public PreferenceStore Store => _store;
    public PublisherServices Services => _game.Runtime.Publisher;
    public AdService Ads => Services.Ads;
    public QuillonSdk Sdk => QuillonSdk.Instance!;
    public MoreGames Games => MoreGames.Instance!;

    public void Restart(Action<PublisherServices>? setUp = null)
    {
        _game.Dispose();
        _store.Dispose();
        (_store, _game) = Open(setUp);
    }

    /// <summary>The live button of that name anywhere in the world.</summary>
    public Button Button(string name)
    {
        foreach (var root in Host.Runtime.Scenes.Persistent.RootList.Concat(Scene.RootList))
        {
            var t = root.Transform.FindDeep(name);
            if (t != null && t.Entity.ActiveInHierarchy && t.Entity.Get<Button>() is { } b) return b;
        }
        throw new Xunit.Sdk.XunitException($"no live button '{name}'");
    }

    public void Click(string name) => Host.Runtime.Ui.SimulateClick(Button(name));

    public void Dispose()
    {
        _game.Dispose();
        _store.Dispose();
        PublisherHooks.Reset();
        Curbside.Game.Gameplay.MainGameplay.InterstitialRequested = null;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
