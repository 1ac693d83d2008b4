using Quarry.Platform.Content;
using Quarry.Platform.Fracture;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>
/// Keys that each break one breakable object. A key clears away every earlier break first, whoever made it, so only
/// the newest pieces lie about; two keys in one frame leave the later one's.
/// </summary>
public sealed class SelectMesh : Component, IContentChecked
{
    private readonly List<FractureResult> _results = new();

    public KeyCodeFracturePair[] keyCodeFracturePairs = [];

    public sealed record KeyCodeFracturePair
    {
        public Key KeyCode { get; set; }
        public Fracturable? Fracture { get; set; }

        public void Deconstruct(out Key keyCode, out Fracturable? fracture)
        {
            keyCode = KeyCode;
            fracture = Fracture;
        }
    }

    protected override void Update()
    {
        foreach (var pair in keyCodeFracturePairs)
        {
            var (key, fracture) = pair;
            if (!Input.GetKeyDown(key)) continue;
            Scene.FindAll(_results);
            foreach (var result in _results) Scene.DestroyImmediate(result.Object);
            fracture!.Fracture();
        }
    }

    public (string Field, string Problem)? CheckContent()
    {
        for (int i = 0; i < keyCodeFracturePairs.Length; i++)
            if (keyCodeFracturePairs[i].Fracture is null)
                return ($"{nameof(keyCodeFracturePairs)}[{i}].Fracture", "every key needs the breakable object it breaks");
        return null;
    }
}
