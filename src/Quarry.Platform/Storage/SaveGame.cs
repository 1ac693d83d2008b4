using System.Text.Json;
using Quarry.Platform.Hosting;

namespace Quarry.Platform.Storage;

/// <summary>
/// The saved game: the [Kept] members of the components that <see cref="SaveMarker"/>s name, kept per scene in
/// save.json in the data folder. It saves on <see cref="SaveNow"/>, at the end of a frame in which
/// <see cref="RequestSave"/> was called, every <see cref="AutosaveSeconds"/> of play when the state differs from the
/// one last written, before every scene reload and at quit; and restores when a scene loads, after its components woke
/// and before any of them starts. A component with no record keeps its scene values. Game code reaches it through
/// <c>Host.Service&lt;SaveGame&gt;()</c>. See docs/save-format.md.
/// </summary>
public sealed partial class SaveGame : HostService
{
    public const string FileName = "save.json";

    private SaveContext? _context;
    private Dictionary<string, JsonElement>? _scenes;

    // The file as the last save made it. The scene saved last is read back from it (its entry in _scenes is stale)
    // only when a restore or another scene's save needs it, so saving makes no garbage beyond the file's write.
    private byte[] _kept = [];
    private int _keptLength;
    private string? _staleScene;
    private DataFile? _file;
    private bool _requested;
    private float _sinceSave;
    private bool _forgotten;
    // The scene whose writers are made ahead once its first frame is over, so the making does not slow the start and
    // the first save does not stall a frame making them.
    private Scene.Scene? _writersFor;

    /// <summary>Seconds of play between two looks at whether the state changed and should be written.</summary>
    public float AutosaveSeconds { get; set; } = 30f;

    /// <summary>Saves the running scene's participants now. True when the file holds this save.</summary>
    public bool SaveNow() => Host.Scene is { } scene && Save(scene);

    /// <summary>Saves at the end of this frame, once however often it is asked, after everything the frame changed.</summary>
    public void RequestSave() => _requested = true;

    // Records whose values do not fit together (an index past its list, a required reference cleared) are taken back
    // before anything starts, and the file goes aside: the backup is tried next, then the scene's own values.
    protected internal override void SceneAwoke(Scene.Scene scene)
    {
        _writersFor = scene;
        while (Scenes.TryGetValue(scene.Name, out var records))
        {
            var restoration = SceneRecords.Apply(records, Context.Of(scene), Host.Log);
            if (restoration.Check() is not { } problem) return;
            restoration.Undo();
            _staleScene = null;
            _scenes = Disk.Reject(problem, Parse) ?? new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Starts the saved game afresh: every record goes, from memory and from the file (backup included), and the scene
    /// running now is not saved when it unloads, so the next load starts from the scene's own values.
    /// </summary>
    public void Forget()
    {
        Scenes.Clear();
        _staleScene = null;
        _forgotten = true;
        if (Disk.Write(Format(Scenes, live: null))) Disk.DeleteBackup();
    }

    protected internal override void SceneUnloading(Scene.Scene scene)
    {
        if (_forgotten) _forgotten = false;
        else Save(scene);
    }

    protected internal override void EndOfFrame()
    {
        if (_writersFor is { } woken)
        {
            _writersFor = null;
            SceneRecords.MakeWritersAhead(woken);
        }
        _sinceSave += Host.Time.UnscaledDeltaTime;
        if (!_requested && _sinceSave < AutosaveSeconds) return;
        SaveNow();
    }

    private bool Save(Scene.Scene scene)
    {
        _requested = false;
        _sinceSave = 0;
        var scenes = ScenesBut(scene.Name);
        // A new scene takes its place at the end, as its records will in the file.
        bool added = scenes.TryAdd(scene.Name, default);
        var output = Format(scenes, Context.Of(scene));
        bool changed = !output.SequenceEqual(_kept.AsSpan(0, _keptLength));
        if (changed)
        {
            if (_kept.Length < output.Length) _kept = new byte[output.Length * 2];
            output.CopyTo(_kept);
            _keptLength = output.Length;
        }
        // Kept in memory as well, so a reload restores this save even when the file could not be written.
        if (changed || added) _staleScene = scene.Name;
        return Disk.WriteIfChanged(output);
    }

    /// <summary>Every scene's records: those read from the file, replaced scene by scene as saves are taken.</summary>
    private Dictionary<string, JsonElement> Scenes => ScenesBut(null);

    // The records of every scene but the one about to be written live, which may stay stale.
    private Dictionary<string, JsonElement> ScenesBut(string? live)
    {
        var scenes = _scenes ??= Disk.Load(Parse) ?? new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (_staleScene is { } stale && stale != live)
        {
            using var document = JsonDocument.Parse(_kept.AsMemory(0, _keptLength));
            scenes[stale] = document.RootElement.GetProperty("scenes").GetProperty(stale).Clone();
            _staleScene = null;
        }
        return scenes;
    }

    private DataFile Disk => _file ??= new DataFile(Host.Options.DataFolder, FileName, Host.Log, Host.DataFolderFaults);

    private SaveContext Context => _context ??= new SaveContext(Host.Content);
}
