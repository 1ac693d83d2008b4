using System.Globalization;
using System.Text.Json;
using Quarry.Platform.Hosting;

namespace Quarry.Platform.Storage;

/// <summary>
/// One file in the data folder, written so that neither a crash nor a failed write costs what was saved before: a write
/// goes to NAME.tmp, is flushed to disk and then renamed over NAME, and the file it replaced stays as NAME.bak. A file
/// that cannot be used is moved aside as NAME.corrupt-UTC (nothing is deleted) and the backup is tried in its place.
/// A write that fails leaves the files as they were and is reported through the host's <see cref="DataFolderFaults"/>,
/// which keeps a broken folder to one warning. Without a data folder nothing is read or written.
/// </summary>
internal sealed class DataFile
{
    private readonly string? _folder;
    private readonly Log _log;
    private readonly DataFolderFaults _faults;

    // What the file holds now, as this run wrote it: a write of the same bytes has nothing to do.
    private byte[] _written = [];
    private int _writtenLength = -1;

    // Only a file this run read or wrote may become the backup; a broken one that could not be moved aside must not
    // push the last good backup out.
    private bool _currentIsGood;

    // Which file the values in use came from, so a later rejection knows what to move aside.
    private Source _source;

    private enum Source { None, Main, Backup }

    public DataFile(string? folder, string name, Log log, DataFolderFaults faults)
    {
        _folder = folder;
        _log = log;
        _faults = faults;
        Name = name;
    }

    public string Name { get; }
    private string MainPath => Path.Combine(_folder!, Name);
    private string BackupPath => MainPath + ".bak";
    private string TempPath => MainPath + ".tmp";

    /// <summary>
    /// The parsed file, else the parsed backup, else null. <paramref name="parse"/> throws <see cref="DataFileException"/>
    /// or <see cref="JsonException"/> to reject a file. Any trouble is one warning that says what the game goes on from.
    /// </summary>
    public T? Load<T>(Func<byte[], T> parse) where T : class
    {
        _source = Source.None;
        if (_folder is null) return null;
        if (!File.Exists(MainPath)) return FromBackup(null, parse);
        if (TryParse(MainPath, parse, out var value, out var problem))
        {
            _currentIsGood = true;
            _source = Source.Main;
            return value;
        }
        return FromBackup($"{Name}: {problem}; {MoveAside(MainPath)}", parse);
    }

    /// <summary>
    /// What <see cref="Load"/> gave (or the last write left) turned out unusable once the game looked closer, for
    /// <paramref name="problem"/>: that file is moved aside like any broken one, and the backup is loaded in its place
    /// when the rejected file was not the backup itself. One warning says what the game goes on from.
    /// </summary>
    public T? Reject<T>(DataFileException problem, Func<byte[], T> parse) where T : class
    {
        var source = _source;
        _source = Source.None;
        if (source == Source.Main && File.Exists(MainPath))
        {
            _currentIsGood = false;
            // The file this run wrote is gone from its place: the next write must put one there, whatever it holds.
            _writtenLength = -1;
            return FromBackup($"{Name}: {problem.Message}; {MoveAside(MainPath)}", parse);
        }
        var trouble = source == Source.Backup && File.Exists(BackupPath)
            ? $"{Name}.bak: {problem.Message}; {MoveAside(BackupPath)}"
            : $"{Name}: {problem.Message}";
        _log.Warning($"{trouble}; going on from defaults");
        return null;
    }

    private T? FromBackup<T>(string? trouble, Func<byte[], T> parse) where T : class
    {
        if (File.Exists(BackupPath))
        {
            if (TryParse(BackupPath, parse, out var value, out var problem))
            {
                if (trouble is null) _log.Info($"{Name} is missing; going on from {Name}.bak");
                else _log.Warning($"{trouble}; going on from {Name}.bak");
                _source = Source.Backup;
                return value;
            }
            trouble = (trouble is null ? "" : trouble + "; ") + $"{Name}.bak: {problem}; {MoveAside(BackupPath)}";
        }
        if (trouble is not null) _log.Warning($"{trouble}; going on from defaults");
        return null;
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>, unless it holds them already; false when that failed.</summary>
    public bool WriteIfChanged(ReadOnlySpan<byte> bytes) =>
        (_folder is not null && bytes.Length == _writtenLength && bytes.SequenceEqual(_written.AsSpan(0, _writtenLength))) || Write(bytes);

    /// <summary>Replaces the file with <paramref name="bytes"/>; false when that failed.</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        if (_folder is null) return false;
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (_currentIsGood && File.Exists(MainPath)) File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, MainPath, overwrite: true);
            _currentIsGood = true;
            _source = Source.Main;
            Remember(bytes);
            _faults.Written(Name);
            return true;
        }
        catch (Exception e) when (DataFolderFaults.IsWriteFailure(e))
        {
            _faults.Failed(Name, e);
            try { File.Delete(TempPath); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Remember(ReadOnlySpan<byte> bytes)
    {
        if (_written.Length < bytes.Length) _written = new byte[bytes.Length * 2];
        bytes.CopyTo(_written);
        _writtenLength = bytes.Length;
    }

    /// <summary>Deletes the last good copy, for data the player asked to forget.</summary>
    public void DeleteBackup()
    {
        if (_folder is null) return;
        try { File.Delete(BackupPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{Name}.bak: could not be deleted ({e.Message})");
        }
    }

    private static bool TryParse<T>(string path, Func<byte[], T> parse, out T? value, out string problem)
    {
        value = default;
        problem = "";
        try
        {
            var bytes = File.ReadAllBytes(path);
            // The JSON reader checks the text's encoding only where it turns a name or string into text, long after parsing.
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new DataFileException("", "not valid UTF-8 text");
            value = parse(bytes);
            return true;
        }
        catch (DataFileException e) { problem = e.Message; }
        catch (JsonException e) { problem = $"not valid JSON (line {e.LineNumber + 1}): {e.Message.Split('.')[0]}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"cannot be read ({e.Message})"; }
        return false;
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return $"moved aside as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be moved aside ({e.Message})";
        }
    }
}
