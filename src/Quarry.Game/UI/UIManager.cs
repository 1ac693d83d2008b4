using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.UI;

/// <summary>
/// The heads-up display: coins, the cargo gauge and its text, the progress bar and its three star tiers, the level
/// label, the win and fail panels and the world map panel. It also works out what one broken rock is worth.
/// </summary>
[ReadsData(typeof(InterfaceTuning))]
public sealed class UIManager : Component
{
    // Long enough for every wall to have counted its rocks in: an order of start-up, not a feel to tune.
    private const float StepDelay = 0.2f;

    public static UIManager? Instance;

    [Required] public TextLabel? totalDollarText;
    public SceneObject? joystick;
    public SceneObject? UI;
    [Required] public SceneNode? outButton;
    [Required] public SceneObject? mapObj;
    [Required] public Slider? depoSlider;
    [Required] public SceneObject? stoneImage;
    [Required] public TextLabel? depoText;
    [Required] public Image? progressBar;
    [Required] public Image? star1;
    [Required] public Image? star2_1;
    [Required] public Image? star2_2;
    [Required] public Image? star3_1;
    [Required] public Image? star3_2;
    [Required] public Image? star3_3;
    public bool starComplete;
    public bool star2Complete;
    public bool star3Complete;
    public float progFloat;
    [Required] public TextLabel? levelIndex;
    [Required] public SceneObject? levelComplete;
    [Required] public SceneObject? levelFailed;
    [Required] public SceneObject? confetti;
    [Required] public List<string> winTexts = new();
    [Required] public List<string> failTexts = new();
    [Required] public TextLabel? failText;
    [Required] public TextLabel? winText;

    // The cargo text changes only when the counts do; building it every frame would make garbage each frame.
    private int _shownStones = -1, _shownLimit = -1;
    private string _cargoText = "";

    private InterfaceTuning _tuning = null!;

    private static GameManager Game => GameManager.Instance!;

    protected override void Awake()
    {
        _tuning = Host.Content.Data<InterfaceTuning>();
        InstanceMethod();
        UI?.SetActive(true);
    }

    public void InstanceMethod() => Singleton.Claim(ref Instance, this);

    protected override void Start()
    {
        depoSlider!.MaxValue = Game.truckStackLimit;
        CoinRefresh();
        // By the time this runs, every intact wall has counted itself into pieceCount.
        TimeManager.Instance!.Node.MoveX(0f, StepDelay).OnComplete(() => progFloat = 1f / (Game.pieceCount * 50f));
    }

    protected override void Update()
    {
        depoText!.Text = CargoText(Game.totalStoneSize, Game.truckStackLimit);
        if (Host.DevMode && Input.GetKey(Key.T)) progressBar!.FillAmount += progFloat;
    }

    private string CargoText(int stones, int limit)
    {
        if (stones != _shownStones || limit != _shownLimit)
        {
            (_shownStones, _shownLimit) = (stones, limit);
            _cargoText = stones + " / " + limit;
        }
        return _cargoText;
    }

    public void CoinRefresh() => totalDollarText!.ShowNumber(Game.totalCoin);

    public void _GameStart()
    {
        levelIndex!.Enabled = true;
        Game.gameState = GameManager.GameState.Play;
    }

    public void _GameWin()
    {
        levelIndex!.Enabled = false;
        winText!.Text = winTexts[Random.Range(0, winTexts.Count)];
        levelComplete!.SetActive(true);
        confetti!.SetActive(true);
    }

    public void _GameLose()
    {
        levelIndex!.Enabled = false;
        failText!.Text = failTexts[Random.Range(0, failTexts.Count)];
        levelFailed!.SetActive(true);
    }

    public void SetLevelIndex() => levelIndex!.Text = "Level " + LevelManager.Instance!.currentLevelNumber;

    /// <summary>
    /// One rock's worth of progress, and at most one star tier. The first tier compares as 32-bit floats and the
    /// others as doubles, which decides on which break a tier lands (with a step of 0.02: the 25th, 38th and 50th).
    /// </summary>
    public void StarCheck()
    {
        progressBar!.FillAmount += progFloat;
        float fill = progressBar.FillAmount;
        if (fill >= 0.49f && !starComplete) Award(1);
        else if ((double)fill >= 0.74 && !star2Complete) Award(2);
        else if ((double)fill >= 0.99 && !star3Complete) Award(3);
    }

    private void Award(int tier)
    {
        foreach (var star in TierStars(tier)) star.ColorTo(Color.White, _tuning.StarLightTime);
        Scene.GetSystem<TweenSystem>().Play(tier.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A replayed level's bar starts past the tiers it has and awards them again from the first break: the level
        // keeps the stars it already holds, or a kill (or its last rock) would leave it fewer for good.
        Game.ls!.currentStar = Math.Max(Game.ls.currentStar, tier);
        Game.stars += 1;
        GameEvents.Raise(Host, GameMoment.StarAwarded, tier);
        Game.ls.map!.stars[tier - 1].Color = Color.White;
        if (tier == 1) starComplete = true;
        else if (tier == 2) star2Complete = true;
        else star3Complete = true;
        Host.Service<SaveGame>().RequestSave();
    }

    /// <summary>The HUD's star images of one tier: one for tier 1, two for tier 2, three for tier 3.</summary>
    public Image[] TierStars(int tier) => tier switch
    {
        1 => [star1!],
        2 => [star2_1!, star2_2!],
        _ => [star3_1!, star3_2!, star3_3!],
    };

    public void OpenMapScreen()
    {
        mapObj!.SetActive(true);
        TakesPresses(mapObj, true);
        mapObj.Node.ScaleTo(1f, _tuning.MapOpenTime).SetEase(Ease.BackOut);
        Game.canMove = false;
    }

    public void CloseMapScreen()
    {
        var map = mapObj!;
        map.Node.ScaleTo(0f, _tuning.MapOpenTime).SetEase(Ease.BackIn).OnComplete(() => map.SetActive(false));
        // Steering is back at once, so a finger put down while the map still shrinks steers rather than pressing it.
        TakesPresses(map, false);
        Game.canMove = true;
    }

    private static void TakesPresses(SceneObject panel, bool takes)
    {
        if (panel.GetComponent<RectNode>() is { } rect) rect.ReceivesPointer = takes;
    }
}
