using System.Numerics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.UI;

/// <summary>A short message that pops up when shown and goes away by itself; showing it again keeps it up longer.</summary>
public sealed class PassingNote : Component
{
    public float showTime = 1.2f;
    public float popTime = 0.15f;

    private float _left;

    public void Show()
    {
        _left = showTime;
        if (Object.ActiveSelf) return;
        Object.SetActive(true);
        Node.LocalScale = Vector3.Zero;
        Node.ScaleTo(1f, popTime).SetEase(Ease.BackOut);
    }

    protected override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) Object.SetActive(false);
    }
}
