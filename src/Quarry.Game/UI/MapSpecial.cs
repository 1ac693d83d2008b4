using Quarry.Game.Core;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.UI;

/// <summary>One entry of the world map: its picture, its stars, and whether the player is here.</summary>
public sealed class MapSpecial : Component
{
    [Kept] public bool isHere;
    public SceneObject? targetLevel;
    [Required] public SceneObject? selectionButton;
    [Required] public Image? map1Sprite;
    public Sprite? mapObj;
    [Required] public SceneObject? uRHereText;
    [Required] public SceneObject? travelButton;
    [Required] public List<Image> stars = new();

    protected override void Start()
    {
        GetComponent<Image>()!.Sprite = mapObj;
        // The saved game brings back where the player is; the marker follows it, or it would stay on the scene's entry.
        uRHereText!.SetActive(isHere);
    }

    /// <summary>Marks this entry as the player's location, saves, and goes to the level.</summary>
    public void TravelLevel(int level)
    {
        // The panel is laid out with its map screen exactly four levels above every entry.
        Node.Parent!.Parent!.Parent!.Parent!.Object.GetComponent<MapScreen>()!.CloseOtherMaps();
        map1Sprite!.Color = Color.White;
        isHere = true;
        uRHereText!.SetActive(true);
        selectionButton!.SetActive(true);
        Host.Service<SaveGame>().SaveNow();
        LevelManager.Instance!.ToLevel(level);
    }
}
