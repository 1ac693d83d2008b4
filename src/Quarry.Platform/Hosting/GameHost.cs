using Quarry.Platform.Audio;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;

namespace Quarry.Platform.Hosting;

/// <summary>
/// Runs the game: owns the clock, the input state, the random source, the log, the content and the run-long services,
/// and steps the current scene one frame at a time. The frame, in order:
/// 1 input, 2 pending starts, then the systems' early update (the user interface claims presses), 3 fixed steps
/// (FixedUpdate, physics, contact callbacks) while the accumulator holds one, 4 Update, 5 tweens, 6 LateUpdate,
/// 7 deferred destroys, scene systems, a requested reload, services (settings flush).
/// Drawing, on the desktop, follows.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 120f;

    private readonly List<HostService> _services = new();
    private string? _requestedScene;
    private float _accumulator;
    private bool _quit;

    public GameHost(HostOptions options)
    {
        Options = options;
        Random = new GameRandom(options.Seed);
        DataFolderFaults = new DataFolderFaults(Log, options.DataFolder);
        Log.FileFailed = (file, problem) => DataFolderFaults.Failed(file, problem, triedAgain: false);
        Content = new ContentLibrary(options.ContentRoot, new ComponentRegistry(options.ComponentAssemblies));
        GraphicsAssets.Register(Content.Assets);
        SoundFile.Register(Content.Assets);
    }

    public HostOptions Options { get; }
    public bool DevMode => Options.DevMode;
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; } = new();

    /// <summary>Where writes into the data folder report failing, so a broken folder is one warning.</summary>
    public DataFolderFaults DataFolderFaults { get; }
    public ContentLibrary Content { get; }
    public IInputSource? InputSource { get; set; }
    public Scene.Scene Scene { get; private set; } = null!;
    public bool QuitRequested { get; private set; }

    public T AddService<T>(T service) where T : HostService
    {
        service.Host = this;
        _services.Add(service);
        return service;
    }

    public T? FindService<T>() where T : HostService
    {
        foreach (var service in _services)
            if (service is T found) return found;
        return null;
    }

    public T Service<T>() where T : HostService =>
        FindService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} was set up on this host");

    /// <summary>Loads a scene now: the new scene is built first, so a broken file leaves the old one running.</summary>
    public void LoadScene(string name)
    {
        var scene = new Scene.Scene(this, name);
        var roots = Content.BuildScene(name, this);
        if (Scene is not null)
        {
            foreach (var service in _services) service.SceneUnloading(Scene);
            Scene.Unload();
        }
        Scene = scene;
        _accumulator = 0;
        scene.AttachAll(roots);
        foreach (var service in _services) service.SceneAwoke(scene);
        // Loading ends like a frame does: what woke and asked to go (a duplicate manager) is gone before anything starts.
        scene.RunDestroys();
    }

    internal void RequestSceneLoad(string name) => _requestedScene = name;

    public void RequestQuit() => QuitRequested = true;

    public void RunFrame(float deltaTime = DefaultFrameTime)
    {
        Time.BeginFrame(deltaTime);
        InputSource?.Sample(Input, Time.FrameCount);
        Input.Commit();

        var scene = Scene;
        scene.RunStarts();
        scene.RunEarlyUpdate();

        _accumulator += Time.DeltaTime;
        int steps = 0;
        while (_accumulator >= Time.FixedDeltaTime)
        {
            if (steps++ == Options.MaxFixedStepsPerFrame) { _accumulator = 0; break; }
            Time.InFixedStep = true;
            scene.RunFixedStep();
            Time.InFixedStep = false;
            _accumulator -= Time.FixedDeltaTime;
        }
        Time.StepFraction = Math.Clamp(_accumulator / Time.FixedDeltaTime, 0f, 1f);

        scene.RunUpdate();
        scene.RunEndOfFrame();

        if (_requestedScene is { } next)
        {
            _requestedScene = null;
            try { LoadScene(next); }
            catch (ContentException e) { Log.Error(e.Message); }
        }
        foreach (var service in _services) service.EndOfFrame();
    }

    public void RunFrames(int count, float deltaTime = DefaultFrameTime)
    {
        for (int i = 0; i < count; i++) RunFrame(deltaTime);
    }

    /// <summary>
    /// Ends the run: components hear OnApplicationQuit, services see the scene a last time, the scene is torn down, and
    /// then services quit, so that what components store while being destroyed is still written.
    /// </summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        if (Scene is not null)
        {
            Scene.BroadcastQuit();
            foreach (var service in _services) service.SceneUnloading(Scene);
            Scene.Unload();
            Scene = null!;
        }
        foreach (var service in _services) service.Quit();
    }

    public void Dispose()
    {
        Quit();
        Log.Dispose();
    }
}
