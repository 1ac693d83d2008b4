using Quarry.Platform.Hosting;

namespace Quarry.Platform.Storage;

/// <summary>
/// Small values that outlive scenes and runs (the level to play, each level's progress, remembered destruction): ints,
/// floats and strings under string keys. A key holds one value of one type; reading it as another type gives the
/// default, as a missing key does. Values are read from settings.json in the data folder on first use, and written
/// back at the end of every frame that changed one and at quit. See docs/save-format.md.
/// </summary>
public sealed partial class SettingsStore : HostService
{
    public const string FileName = "settings.json";

    private Dictionary<string, Setting>? _values;
    private DataFile? _file;
    private bool _dirty;

    // After a failed write the store waits for the next change (or quit) before trying again, not for the next frame.
    private bool _writeFailed;
    private bool _forgetBackup;
    private Func<string, bool>? _forgetAfterReload;

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var s) && s.Kind == SettingKind.Int ? s.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var s) && s.Kind == SettingKind.Float ? s.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var s) && s.Kind == SettingKind.String ? s.String! : defaultValue;

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Setting(SettingKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Setting(SettingKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Setting(SettingKind.String, 0, 0, value));
    }

    /// <summary>
    /// Removes every key that <paramref name="forget"/> picks, now and from the file at the end of the frame, backup
    /// included: what a player asked to forget is not kept anywhere. Keys the running scene writes back while it is torn
    /// down (a level storing its progress as it goes) are removed again once the next scene has woken.
    /// </summary>
    public void Forget(Func<string, bool> forget)
    {
        Remove(forget);
        _forgetAfterReload = forget;
    }

    protected internal override void SceneAwoke(Scene.Scene scene)
    {
        if (_forgetAfterReload is not { } forget) return;
        _forgetAfterReload = null;
        Remove(forget);
    }

    private void Remove(Func<string, bool> forget)
    {
        var doomed = Values.Keys.Where(forget).ToList();
        foreach (var key in doomed) Values.Remove(key);
        _dirty = true;
        _writeFailed = false;
        _forgetBackup = true;
    }

    private Dictionary<string, Setting> Values => _values ??= Load();

    private void Set(string key, Setting value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // What the file could not take back is not stored: the key keeps the value it had.
        if (value.Kind != SettingKind.String && Problem(key, value) is { } problem)
        {
            Host.Log.Warning($"{FileName}: '{key}' was not stored: {problem}");
            return;
        }
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        _dirty = true;
        _writeFailed = false;
    }

    protected internal override void EndOfFrame()
    {
        if (_dirty && !_writeFailed) Flush();
    }

    protected internal override void Quit()
    {
        if (_dirty) Flush();
    }

    private void Flush()
    {
        if (!Disk.Write(Format(Values)))
        {
            _writeFailed = true;
            return;
        }
        _dirty = false;
        if (_forgetBackup) Disk.DeleteBackup();
        _forgetBackup = false;
    }

    private DataFile Disk => _file ??= new DataFile(Host.Options.DataFolder, FileName, Host.Log, Host.DataFolderFaults);

    private Dictionary<string, Setting> Load() => Disk.Load(Parse) ?? new Dictionary<string, Setting>(StringComparer.Ordinal);

    private string? Problem(string key, Setting value) =>
        Host.Content.Registry.StoredProblem(key, value.Kind == SettingKind.Int ? value.Int : value.Float);

    private enum SettingKind { Int, Float, String }

    private readonly record struct Setting(SettingKind Kind, int Int, float Float, string? String);
}
