using Curbside.Engine;
using Curbside.Game.Content;
using Curbside.Game.Content.Scenes;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>
/// The one way game tests get a world: a headless runtime with the game's own class-wide flags put back to how a
/// fresh process has them, the scenes, vehicles, keys and preferences a test asks for, and frame stepping. Start
/// with <see cref="Create"/>, add what the test needs, then <see cref="Builder.Build"/>. Since it resets those
/// class-wide flags, a test class using it belongs to the <see cref="GameState"/> collection (or a serial one).
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>The empty scene asked for with <see cref="Builder.WithScene"/>, else null.</summary>
    public Scene? Scene { get; }
    /// <summary>The driving scene's controller once <see cref="StartDrive"/> ran.</summary>
    public MainGameplay? Main { get; private set; }
    public Vehicle? Vehicle => Main?.vehicle;

    readonly HashSet<Key> _held = new();
    readonly bool _keys;

    GameTestHost(Builder b)
    {
        Log.ToConsole = false;
        ResetGameFlags();
        Host = new HeadlessHost(b.FrameTime, b.Seed, b.Store);
        if (b.FixedStep is float step) Runtime.Clock.FixedStep = step;
        if (b.Content) GameContent.Register(Runtime);
        var list = Runtime.SceneRegistry;
        if (b.Driving && list.ByName("Gameplay") == null) list.Register("Gameplay", 3, GameplayScene.Build);
        foreach (var (name, index, build) in b.Maps) list.Register(name, index, build);
        foreach (var id in b.Vehicles) Resources.RegisterTemplate("Vehicles/car" + id, () => VehicleTemplates.BuildDrivable(id));
        if (b.ChosenVehicle is int chosen) Level.SetVehicle(chosen);
        foreach (var configure in b.PrefSetters) configure();
        if (b.KeyMap is bool touch)
        {
            _keys = true;
            var input = Runtime.Input;
            GameInputConfig.Install(input, touch);
            // The desktop reports its keyboard as a controller unless it runs as a touch screen.
            if (!touch) input.SetJoystickNames(new[] { "Keyboard" });
            Host.ScriptInput = _ =>
            {
                for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, _held.Contains(k));
                EachFrame?.Invoke();
            };
        }
        else Host.ScriptInput = _ => EachFrame?.Invoke();
        if (b.SceneName != null) Scene = Runtime.Scenes.CreateEmpty(b.SceneName);
    }

    public static Builder Create(float frameTime = 0.05f) => new(frameTime);

    /// <summary>Runs at the start of every frame, after held keys are pressed: a test scripts its own input here.</summary>
    public Action? EachFrame { get; set; }

    public float FrameTime => Host.FrameTime;

    public void Step(int frames = 1) => Host.Run(frames);

    public void StepSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>Loads the driving scene now and steps until its controller is ready (by default: the drive began).</summary>
    public MainGameplay StartDrive(Func<MainGameplay, bool>? ready = null, int maxFrames = 30)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadNow("Gameplay");
        var main = Entity.Find("Main")!.Get<MainGameplay>()!;
        ready ??= m => m.go;
        Assert.True(Host.RunUntil(() => ready(main), maxFrames), "the drive did not get ready in time");
        return Main = main;
    }

    /// <summary>Loads the driving scene again, as a restart does, and steps until the new controller is ready.</summary>
    public MainGameplay RestartDrive(int maxFrames = 30)
    {
        var old = Main;
        Runtime.Scenes.Load("Gameplay");
        Host.Frame();
        var next = Entity.Find("Main")!.Get<MainGameplay>()!;
        Assert.NotSame(old, next);
        Assert.True(Host.RunUntil(() => next.go, maxFrames), "the restarted drive did not get ready in time");
        return Main = next;
    }

    // ----- keys (WithKeys) -----

    public void Hold(Key k) { RequireKeys(); _held.Add(k); }
    public void Release(Key k) { RequireKeys(); _held.Remove(k); }
    public void ReleaseAll() { RequireKeys(); _held.Clear(); }

    /// <summary>Presses a key for one frame and releases it the next.</summary>
    public void Tap(Key k)
    {
        Hold(k);
        Host.Frame();
        Release(k);
        Host.Frame();
    }

    void RequireKeys()
    {
        if (!_keys) throw new InvalidOperationException("this host was built without WithKeys()");
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetGameFlags();
    }

    // The game's own class-wide flags outlive a world; every test starts and ends with them as a fresh process has them.
    static void ResetGameFlags()
    {
        Level.ResetHandOver();
        MainGameplay.ResetMapChoice();
        MainGameplay.paused = false;
        MainGameplay.controller_connected = false;
        HeldControls.RestartPressed();
    }

    public sealed class Builder
    {
        internal readonly float FrameTime;
        internal int Seed = 1;
        internal float? FixedStep;
        internal PreferenceStore? Store;
        internal bool Content, Driving;
        internal bool? KeyMap;
        internal int? ChosenVehicle;
        internal string? SceneName;
        internal readonly List<(string, int, Action<Scene>)> Maps = new();
        internal readonly List<int> Vehicles = new();
        internal readonly List<Action> PrefSetters = new();

        internal Builder(float frameTime) => FrameTime = frameTime;

        public Builder WithSeed(int seed) { Seed = seed; return this; }
        public Builder WithFixedStep(float step) { FixedStep = step; return this; }

        /// <summary>The game's whole content: build list, vehicles, maps, texts.</summary>
        public Builder WithGameContent() { Content = true; return this; }

        /// <summary>The driving scene at its build index.</summary>
        public Builder WithDrivingScene() { Driving = true; return this; }

        /// <summary>A scene of the test's own at a build index: a map (the driving scene loads 4 + the menu's map) or a menu.</summary>
        public Builder WithMap(string name, int buildIndex, Action<Scene> build)
        {
            Maps.Add((name, buildIndex, build));
            return this;
        }

        /// <summary>The real vehicle template of an id; <paramref name="choose"/> also stores it as the player's choice.</summary>
        public Builder WithVehicle(int id, bool choose = true)
        {
            Vehicles.Add(id);
            if (choose) ChosenVehicle = id;
            return this;
        }

        /// <summary>The game's key map, with the keyboard reported as a controller (or none, as a touch screen).</summary>
        public Builder WithKeys(bool touch = false) { KeyMap = touch; return this; }

        /// <summary>A preference store of the test's own (a file, to read back after a restart).</summary>
        public Builder WithPrefs(PreferenceStore store) { Store = store; return this; }

        /// <summary>Preferences set once the world exists, before anything loads (the game's accessors need a world).</summary>
        public Builder WithPrefs(Action setUp) { PrefSetters.Add(setUp); return this; }

        /// <summary>An empty scene for objects the test builds itself.</summary>
        public Builder WithScene(string name) { SceneName = name; return this; }

        public GameTestHost Build() => new(this);
    }
}

/// <summary>Game tests share the game's class-wide flags (<see cref="Level"/>, the gameplay controller's), so they run
/// one after another in this collection; tests of plain data run beside it.</summary>
[CollectionDefinition(Name)]
public sealed class GameState
{
    public const string Name = "Game state";
}
