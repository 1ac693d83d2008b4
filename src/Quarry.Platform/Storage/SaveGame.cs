using System.Buffers;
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

    private readonly ArrayBufferWriter<byte> _records = new();
    private Utf8JsonWriter? _recordWriter;
    private SaveContext? _context;
    private Dictionary<string, JsonElement>? _scenes;

    // The records last taken into memory and for which scene, so a save that finds them unchanged parses nothing.
    private string? _keptScene;
    private byte[] _kept = [];
    private int _keptLength;
    private DataFile? _file;
    private bool _requested;
    private float _sinceSave;
    private bool _forgotten;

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
        while (Scenes.TryGetValue(scene.Name, out var records))
        {
            var restoration = SceneRecords.Apply(records, Context.Of(scene), Host.Log);
            if (restoration.Check() is not { } problem) return;
            restoration.Undo();
            _keptScene = null;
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
        _forgotten = true;
        if (Disk.Write(Format(Scenes))) Disk.DeleteBackup();
    }

    protected internal override void SceneUnloading(Scene.Scene scene)
    {
        if (_forgotten) _forgotten = false;
        else Save(scene);
    }

    protected internal override void EndOfFrame()
    {
        _sinceSave += Host.Time.UnscaledDeltaTime;
        if (!_requested && _sinceSave < AutosaveSeconds) return;
        SaveNow();
    }

    private bool Save(Scene.Scene scene)
    {
        _requested = false;
        _sinceSave = 0;
        _records.ResetWrittenCount();
        var writer = _recordWriter ??= new Utf8JsonWriter(_records);
        writer.Reset();
        SceneRecords.Write(writer, Context.Of(scene), Host.Log);
        writer.Flush();
        // Kept in memory as well, so a reload restores this save even when the file could not be written.
        var records = _records.WrittenSpan;
        if (!Kept(scene.Name, records))
        {
            var reader = new Utf8JsonReader(records);
            Scenes[scene.Name] = JsonElement.ParseValue(ref reader);
            Keep(scene.Name, records);
        }
        return Disk.WriteIfChanged(Format(Scenes));
    }

    private bool Kept(string scene, ReadOnlySpan<byte> records) =>
        _keptScene == scene && Scenes.ContainsKey(scene) && records.SequenceEqual(_kept.AsSpan(0, _keptLength));

    private void Keep(string scene, ReadOnlySpan<byte> records)
    {
        if (_kept.Length < records.Length) _kept = new byte[records.Length * 2];
        records.CopyTo(_kept);
        _keptLength = records.Length;
        _keptScene = scene;
    }

    private SaveContext Context => _context ??= new SaveContext(Host.Content);

    /// <summary>Every scene's records: those read from the file, replaced scene by scene as saves are taken.</summary>
    private Dictionary<string, JsonElement> Scenes => _scenes ??= Disk.Load(Parse) ?? new Dictionary<string, JsonElement>(StringComparer.Ordinal);

    private DataFile Disk => _file ??= new DataFile(Host.Options.DataFolder, FileName, Host.Log, Host.DataFolderFaults);
}
