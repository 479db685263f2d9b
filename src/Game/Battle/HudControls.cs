using Rampart.Engine.Core;
using Rampart.Engine.UI;

namespace Rampart.Game.Battle;

/// <summary>Presses of the display's buttons by the keyboard: only what a player's press could do.</summary>
public static class ButtonPresses
{
    /// <summary>Presses a button like a click: ignored while it is hidden or not interactable.</summary>
    public static bool PressAsPlayer(this Button? button)
    {
        if (button == null || !button || !button.isActiveAndEnabled || !button.IsInteractable()) return false;
        button.onClick.Invoke();
        return true;
    }

    /// <summary>The image a button fills (its own).</summary>
    public static Image? FillImage(this Button button) => button.targetGraphic as Image ?? button.GetComponent<Image>();
}

/// <summary>
/// The glow that swells behind a spell button when the spell becomes affordable: it fades in and out
/// twice, growing a little, then hides. Pausing the battle pauses it.
/// </summary>
public sealed class SpellReadyGlow : AnimationVFX
{
    public Image? _Glow;
    public float Duration = 1.2f;
    private Coroutine? _pulse;

    /// <summary>The glow's strength now, 0 when hidden.</summary>
    public float Strength => _Glow.IsAlive() && _Glow.gameObject.activeSelf ? _Glow.color.a : 0f;

    protected override void Start()
    {
        base.Start();
        if (_Glow.IsAlive()) _Glow.gameObject.SetActive(false);
    }

    public override void PlayAnimation()
    {
        base.PlayAnimation();
        if (!_Glow) return;
        if (_pulse != null) StopCoroutine(_pulse);
        _pulse = StartCoroutine(Pulse());
    }

    private System.Collections.IEnumerator Pulse()
    {
        var glow = _Glow!;
        glow.gameObject.SetActive(true);
        var elapsed = 0f;
        var duration = Math.Max(0.05f, Duration);
        while (elapsed < duration)
        {
            var t = elapsed / duration;
            // Two swells: 0 -> 1 -> 0 -> 1 -> 0.
            var a = MathF.Sin(t * MathF.PI * 2f);
            a *= a;
            SetGlow(glow, a, 0.9f + 0.25f * t);
            yield return null;
            elapsed += Time.deltaTime;
        }
        SetGlow(glow, 0, 1);
        glow.gameObject.SetActive(false);
        _pulse = null;
    }

    private static void SetGlow(Image glow, float alpha, float scale)
    {
        var c = glow.color;
        glow.color = new Color(c.r, c.g, c.b, alpha);
        glow.transform.localScale = new System.Numerics.Vector3(scale, scale, 1);
    }
}
