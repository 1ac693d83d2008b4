using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.Upgrades;

/// <summary>
/// Shows on a shop's buy button whether its track's next step can be bought now, by that track's own rule, and
/// answers a press the shop refuses with a short shake and the shop's "not enough coins" note. The look is worked out
/// at the end of every frame, after coins have come in, so at the next press it tells how that press will go.
/// </summary>
public sealed class BuyButton : Component, IContentChecked
{
    /// <summary>The button's tint while its step is out of reach; white while it can be bought.</summary>
    public Color refusedTint = new(0.45f, 0.45f, 0.45f);
    public float shakeTime = 0.3f;
    public int shakeVibrato = 10;
    /// <summary>Canvas units the button shakes by when a press is refused.</summary>
    public float shakeStrength = 14f;
    public PassingNote? note;

    private Button? _button;
    private bool _affordable;
    private bool _shaking;
    private Action _onClick = null!, _shakeDone = null!;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _onClick = Pressed;
        _shakeDone = () => _shaking = false;
    }

    protected override void OnEnable() => _button!.Clicked += _onClick;

    protected override void OnDisable() => _button!.Clicked -= _onClick;

    protected override void LateUpdate()
    {
        _affordable = UpgradeManager.Instance.Exists() && UpgradeManager.Instance!.CanBuy(Object);
        _button!.NormalColor = _affordable ? Color.White : refusedTint;
    }

    // The shop's own handler has run by now; what the look said before it tells whether it bought.
    private void Pressed()
    {
        if (_affordable) return;
        GameEvents.Raise(Host, GameMoment.PurchaseRefused);
        note!.Show();
        if (_shaking) return;
        _shaking = true;
        Node.PunchPosition(new Vector3(shakeStrength, 0f, 0f), shakeTime, shakeVibrato, elasticity: 1f).OnComplete(_shakeDone);
    }

    public (string Field, string Problem)? CheckContent() =>
        GetComponent<Button>() is null ? ("type", "a buy button's look needs the Button on its object")
        : note is null ? (nameof(note), "a buy button needs the note that tells a refused press why")
        : null;
}
