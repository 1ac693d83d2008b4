/*
 * Holds a table of float and bool parameters and uses it in each LateUpdate to advance clips on
 * their target nodes. Setters and getters go through Find, which builds the table on first use and
 * checks name and kind. Build also resolves each clip's parameter names to indexes, so the frame
 * loop does no name lookups. CheckContent reports mistakes in the parameters and in the clips'
 * references to them.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Animation;

/// <summary>
/// Plays procedural clips driven by named float and bool parameters that game code sets ("speedMult", "run").
/// Setting a parameter the animator does not have does nothing but log one warning per name. Clips move the nodes
/// after the frame's updates and tweens; disabling the animator takes their motion back off.
/// </summary>
public sealed class Animator : Component, IContentChecked
{
    /// <summary>
    /// The three arrays share one index per parameter, in the order of Parameters. Bools are kept
    /// as 1 or 0 in _values, with _isBool telling the kinds apart.
    /// </summary>
    private string[] _names = [];
    private float[] _values = [];
    private bool[] _isBool = [];
    private bool _built;
    private HashSet<string>? _warned;

    public List<AnimatorParameter> Parameters { get; set; } = new();
    public List<ProceduralClip> Clips { get; set; } = new();

    public void SetFloat(string name, float value)
    {
        int i = Find(name, asBool: false);
        if (i >= 0) _values[i] = value;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, asBool: true);
        if (i >= 0) _values[i] = value ? 1 : 0;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, asBool: false);
        return i >= 0 ? _values[i] : 0;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, asBool: true);
        return i >= 0 && _values[i] != 0;
    }

    public (string Field, string Problem)? CheckContent()
    {
        for (int i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            var field = $"{nameof(Parameters)}[{i}]";
            if (string.IsNullOrEmpty(p.Name)) return (field + ".Name", "a parameter needs a name");
            // Equal means both are set or both are missing. Float 0 with no Bool passes, since
            // only presence counts.
            if (p.Float.HasValue == p.Bool.HasValue) return (field, $"parameter '{p.Name}' needs exactly one of Float and Bool");
            // Find stops at the first match, so a second parameter of the same name could never be
            // reached.
            for (int j = 0; j < i; j++)
                if (Parameters[j].Name == p.Name) return (field + ".Name", $"parameter '{p.Name}' is named twice");
        }
        for (int i = 0; i < Clips.Count; i++)
        {
            var clip = Clips[i];
            var field = $"{nameof(Clips)}[{i}]";
            if (clip.Shape == ClipShape.Spin && !clip.IsRotation) return (field + ".Shape", "a spin turns a rotation channel");
            if (Problem(clip.Speed, wantBool: false) is { } speed) return (field + ".Speed", speed);
            if (Problem(clip.When, wantBool: true) is { } when) return (field + ".When", when);
            if (Problem(clip.Unless, wantBool: true) is { } unless) return (field + ".Unless", unless);
        }
        return null;
    }

    private string? Problem(string? name, bool wantBool)
    {
        // A clip may leave a name out; a null result means no problem.
        if (name is null) return null;
        var kind = wantBool ? "bool" : "float";
        foreach (var p in Parameters)
            if (p.Name == name) return p.IsBool == wantBool ? null : $"parameter '{name}' is not a {kind}";
        return $"no {kind} parameter '{name}'";
    }

    protected internal override void LateUpdate()
    {
        Build();
        float dt = Time.DeltaTime;
        foreach (var clip in Clips)
        {
            var node = clip.Target.Exists() ? clip.Target! : Node;
            // Without a speed parameter the rate is 1; otherwise the value is the rate, so a
            // character moving at speed 10 sets speedMult to 10 / 20 and gets 0.5.
            float rate = clip.SpeedIndex >= 0 ? _values[clip.SpeedIndex] : 1;
            // An index of -1 means no condition. With both set, When must be nonzero and Unless
            // zero. Advance is called either way, with the outcome passed in.
            bool playing = (clip.WhenIndex < 0 || _values[clip.WhenIndex] != 0) && (clip.UnlessIndex < 0 || _values[clip.UnlessIndex] == 0);
            clip.Advance(dt, rate, playing, node);
        }
    }

    protected internal override void OnDisable()
    {
        foreach (var clip in Clips)
            clip.Undo(clip.Target.Exists() ? clip.Target! : Node);
    }

    // The parameter table is made on first use, so another component may set values before this one wakes.
    private void Build()
    {
        if (_built) return;
        // The table is built once, so parameters added to the list afterwards get no slot.
        _built = true;
        int count = Parameters.Count;
        _names = new string[count];
        _values = new float[count];
        _isBool = new bool[count];
        for (int i = 0; i < count; i++)
        {
            var p = Parameters[i];
            _names[i] = p.Name;
            _isBool[i] = p.IsBool;
            _values[i] = p.IsBool ? (p.Bool!.Value ? 1 : 0) : p.Float ?? 0;
        }
        foreach (var clip in Clips)
        {
            clip.SpeedIndex = IndexOf(clip.Speed);
            clip.WhenIndex = IndexOf(clip.When);
            clip.UnlessIndex = IndexOf(clip.Unless);
        }
    }

    private int IndexOf(string? name) => name is null ? -1 : Array.IndexOf(_names, name);

    private int Find(string name, bool asBool)
    {
        Build();
        for (int i = 0; i < _names.Length; i++)
        {
            if (!string.Equals(_names[i], name, StringComparison.Ordinal)) continue;
            // A name of the wrong kind gives -1, so setters change nothing and getters return 0 or
            // false.
            if (_isBool[i] == asBool) return i;
            Warn(name, $"animator on '{Object.Path}': parameter '{name}' is a {(_isBool[i] ? "bool" : "float")}; ignored");
            return -1;
        }
        Warn(name, $"animator on '{Object.Path}' has no parameter '{name}'; ignored");
        return -1;
    }

    private void Warn(string name, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a name already in the set, so a setter called every step with a
        // bad name logs once.
        if (_warned.Add(name)) Log.Warning(message);
    }
}
