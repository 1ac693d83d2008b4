using System.Globalization;
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Game.Vehicles;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.Experience;

/// <summary>
/// Small answers on screen to what the player does: a white flash and a nudge of the camera when the blades bite,
/// a "+N" that flies from the seller to the coin counter and makes it jump, the newest bar cell popping on a
/// purchase, the stars of a new tier popping, and FULL on the cargo gauge while the truck can take no more. Only looks:
/// nothing here draws on the game's (or the shakes') random numbers or changes a value the game reads.
/// </summary>
public sealed class PlayFeedback : Component, IContentChecked
{
    public Image? flash;
    public float flashAlpha = 0.3f;
    public float flashTime = 0.15f;
    public float cameraShake = 0.06f;
    public float cameraShakeTime = 0.12f;
    public int cameraShakeVibrato = 8;

    /// <summary>Seconds between two bites' flashes: the blades hit many times a second.</summary>
    public float biteInterval = 0.25f;

    /// <summary>The "+N" labels, used in turn; each flies for <see cref="popupTime"/>.</summary>
    public List<TextLabel> coinPopups = new();
    public float popupTime = 0.6f;
    /// <summary>The scale a "+N" shrinks to on its way to the counter.</summary>
    public float popupEndScale = 0.5f;
    public float counterPunch = 0.3f;
    public float counterPunchTime = 0.3f;
    public float starPunch = 0.6f;
    public float starPunchTime = 0.4f;
    /// <summary>The newest bar cell's punch, and its fade from white back to its tint, take this long.</summary>
    public float cellPunch = 0.5f;
    public float cellPunchTime = 0.35f;
    public int punchVibrato = 6;
    public SceneObject? fullBadge;

    private PlayEars _ears = null!;
    private Button? _lastClicked;
    private int _nextPopup;
    // Made once, so a sale's flying label makes no garbage: each label's way off the screen, and the texts shown.
    private Action[] _hidePopup = [];
    private readonly Dictionary<int, string> _popupTexts = new();
    private bool _bought;
    private float _lastBite = float.NegativeInfinity;

    protected override void Awake() => _ears = new PlayEars(Heard, button => _lastClicked = button);

    protected override void OnEnable() => _ears.Open(this);

    protected override void OnDisable() => _ears.Close(this);

    protected override void Start()
    {
        foreach (var popup in coinPopups) popup.Object.SetActive(false);
        _hidePopup = coinPopups.Select(popup => (Action)(() => popup.Object.SetActive(false))).ToArray();
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { } game) return;
        fullBadge!.SetActive(game.truckStackLimit > 0 && game.totalStoneSize >= game.truckStackLimit);
        // The purchase's bar cell is marked by the time it is heard; the button pressed for it is known by this update.
        if (_bought && _lastClicked is { } button) PopNewestCell(button);
        _bought = false;
    }

    private void Heard(GameMoment moment, int amount)
    {
        switch (moment)
        {
            case GameMoment.RockHit: Bite(); break;
            case GameMoment.CoinsGained: FlyCoins(amount); break;
            case GameMoment.Purchased: _bought = true; break;
            case GameMoment.StarAwarded:
                foreach (var star in UIManager.Instance!.TierStars(amount)) star.Node.PunchScale(new Vector3(starPunch), starPunchTime, punchVibrato);
                break;
        }
    }

    private void Bite()
    {
        if (Time.UnscaledTime - _lastBite < biteInterval) return;
        _lastBite = Time.UnscaledTime;
        flash!.Color = Color.White.WithAlpha(flashAlpha);
        flash.ColorTo(Color.White.WithAlpha(0f), flashTime);
        if (Camera.Main(Scene) is { } camera && camera.Exists())
            camera.Node.PunchPosition(new Vector3(0f, -cameraShake, 0f), cameraShakeTime, cameraShakeVibrato);
    }

    private void FlyCoins(int amount)
    {
        var hud = UIManager.Instance!;
        var counter = hud.totalDollarText!.Node;
        counter.PunchScale(new Vector3(counterPunch), counterPunchTime, punchVibrato);
        if (coinPopups.Count == 0) return;

        int next = _nextPopup;
        var popup = coinPopups[next];
        _nextPopup = (next + 1) % coinPopups.Count;
        if (!_popupTexts.TryGetValue(amount, out var text)) _popupTexts[amount] = text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        popup.Text = text;
        popup.Object.SetActive(true);
        float scale = MathF.Max(popup.GetComponentInParent<Canvas>()?.Scale ?? 1f, 1e-3f);
        popup.Node.LocalPosition = new Vector3(SellerOnScreen() / scale, 0f);
        var target = hud.totalDollarText.GetComponent<RectNode>()!.ScreenRect;
        popup.Node.LocalMoveTo(new Vector3(target.Centre / scale, 0f), popupTime).SetEase(Ease.QuadIn).OnComplete(_hidePopup[next]);
        popup.Node.LocalScale = Vector3.One;
        popup.Node.ScaleTo(popupEndScale, popupTime);
    }

    // Where the seller stands on screen, in pixels from the bottom-left; the middle of the screen without one.
    private Vector2 SellerOnScreen()
    {
        var seller = Scene.FindWithTag(TruckSpecial.SellerTag);
        if (seller is not null && Camera.Main(Scene) is { } camera && camera.Exists())
        {
            var point = camera.WorldToScreenPoint(seller.Node.Position);
            if (point.Z > 0) return new Vector2(point.X, point.Y);
        }
        return Input.ScreenSize / 2;
    }

    private void PopNewestCell(Button button)
    {
        var shop = UpgradeManager.Instance;
        if (shop is null || !button.Exists()) return;
        Image? newest = null;
        foreach (var image in button.Node.Parent!.Object.GetComponentsInChildren<Image>())
            if (image.Sprite is { } sprite && (sprite == shop.upgradedBarFirst || sprite == shop.upgradedBarMiddle || sprite == shop.upgradedBarLast))
                newest = image;
        if (newest is null) return;
        newest.Node.PunchScale(new Vector3(cellPunch), cellPunchTime, punchVibrato);
        var tint = newest.Color;
        newest.Color = Color.White;
        newest.ColorTo(tint, cellPunchTime);
    }

    public (string Field, string Problem)? CheckContent()
    {
        if (flash is null) return (nameof(flash), "the bite's flash needs a full-screen image");
        if (fullBadge is null) return (nameof(fullBadge), "the full truck's badge is missing");
        for (int i = 0; i < coinPopups.Count; i++)
            if (coinPopups[i] is null) return ($"{nameof(coinPopups)}[{i}]", "a coin label is missing");
        return null;
    }
}
