using System.Collections;
using System.Globalization;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;

namespace Rampart.Game.Battle;

/// <summary>A filled bar with its current and maximum numbers, set at once or animated over a quarter second.</summary>
public sealed class Bar : Behaviour
{
    public Image? _BarFilling;
    public Text? _BarCurrentNumber;
    public Text? _BarMaxNumber;

    // The last numbers shown: an unchanged bar formats nothing, so a bar updated every frame allocates nothing.
    private float _shownCurrent = float.NaN, _shownMax = float.NaN;
    private bool _shownRound;
    private string? _shownExtra;
    private Coroutine? _fillRoutine;
    private float _fillTarget;

    public float FillAmount => _BarFilling.IsAlive() ? _BarFilling.fillAmount : 0f;

    public void UpdateBar(float currentNumber, float maxNumber, bool instant, bool roundUpNumber, string extraText)
    {
        if (currentNumber != _shownCurrent || maxNumber != _shownMax || roundUpNumber != _shownRound || !ReferenceEquals(extraText, _shownExtra))
        {
            _shownCurrent = currentNumber;
            _shownMax = maxNumber;
            _shownRound = roundUpNumber;
            _shownExtra = extraText;
            // A hidden bar writes its numbers when it is shown again: hits on a hidden bar cost nothing.
            if (isActiveAndEnabled) WriteNumbers();
            else _numbersPending = true;
        }
        if (!_BarFilling.IsAlive()) return;
        var target = maxNumber == 0 ? 0f : currentNumber / maxNumber;
        if (instant)
        {
            if (_fillRoutine != null) { StopCoroutine(_fillRoutine); _fillRoutine = null; }
            _BarFilling.fillAmount = target;
        }
        else if (isActiveAndEnabled)
        {
            if (_fillRoutine != null) StopCoroutine(_fillRoutine);
            _fillTarget = target;
            _fillRoutine = StartCoroutine(Fill(_BarFilling.fillAmount, target));
        }
        else _BarFilling.fillAmount = target;
    }

    private bool _numbersPending;

    private void WriteNumbers()
    {
        _numbersPending = false;
        if (float.IsNaN(_shownCurrent)) return;
        var current = _shownRound ? MathF.Ceiling(_shownCurrent) : _shownCurrent;
        var max = _shownRound ? MathF.Ceiling(_shownMax) : _shownMax;
        if (_BarCurrentNumber.IsAlive()) _BarCurrentNumber.text = current.ToString(CultureInfo.CurrentCulture);
        if (_BarMaxNumber.IsAlive()) _BarMaxNumber.text = max.ToString(CultureInfo.CurrentCulture) + _shownExtra;
    }

    protected override void OnEnable()
    {
        if (_numbersPending) WriteNumbers();
    }

    /// <summary>A bar hidden while it fills stops there: it takes its final value, so it shows it when seen again.</summary>
    protected override void OnDisable()
    {
        if (_fillRoutine == null) return;
        _fillRoutine = null;
        if (_BarFilling.IsAlive()) _BarFilling.fillAmount = _fillTarget;
    }

    private IEnumerator Fill(float from, float to)
    {
        const float duration = 0.25f;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.deltaTime;
            _BarFilling!.fillAmount = Mathf.Lerp(from, to, elapsed / duration);
        }
        _fillRoutine = null;
    }

    public string CurrentText { get { if (_numbersPending) WriteNumbers(); return _BarCurrentNumber.IsAlive() ? _BarCurrentNumber.text : ""; } }
    public string MaxText { get { if (_numbersPending) WriteNumbers(); return _BarMaxNumber.IsAlive() ? _BarMaxNumber.text : ""; } }
}

/// <summary>Keeps its object at a target's position plus an offset.</summary>
public sealed class FollowWorldPositionOfTarget : Behaviour
{
    public Transform? Target;
    public System.Numerics.Vector3 Offset;

    protected override void Update()
    {
        if (Target.IsAlive()) transform.position = Target.position + Offset;
    }
}

/// <summary>The small health bar that follows one enemy; shown only while the enemy is hurt.</summary>
public sealed class EnemyBar : Behaviour
{
    public Transform? _Parent;
    public Text? _Level;
    /// <summary>The level's badge: shown only where <see cref="LevelBadge.Shows"/> says.</summary>
    public GameObject? _LevelBadge;
    public Bar? _Bar;
    public float _yOffset = -0.1f;
    internal Enemy? _enemy;
    private Action? _destroyItSelf;

    public Enemy? Enemy { set => SetEnemy(value); }

    public void SetEnemy(Enemy? enemy)
    {
        _enemy = enemy;
        if (enemy == null) return;
        if (_Level.IsAlive()) _Level.text = LevelTexts.Of(enemy.Level);
        if (_Parent.IsAlive()) _Parent.gameObject.SetActive(false);
        _destroyItSelf ??= DestroyItSelf;
        enemy.AddOnDieEventListener(_destroyItSelf);
    }

    /// <summary>Half the bar's height with its badge, and how far under a flyer's feet a hanging bar goes (world units).</summary>
    public const float BarHalfHeight = 0.22f, UnderFlyer = 0.3f;

    /// <summary>Shows or hides the level badge (a reused bar starts hidden until told).</summary>
    public void ShowLevel(bool show)
    {
        if (_LevelBadge.IsAlive() && _LevelBadge.activeSelf != show) _LevelBadge.SetActive(show);
    }

    public bool ShowsLevel => _LevelBadge.IsAlive() && _LevelBadge.activeSelf;

    protected override void Update()
    {
        var enemy = _enemy;
        if (!enemy.IsAlive() || !enemy.IsInitialized) return;
        var health = enemy.Health;
        if (_Parent.IsAlive())
        {
            var hurt = health.CurrentValue != health.Value;
            if (_Parent.gameObject.activeSelf != hurt) _Parent.gameObject.SetActive(hurt);
        }
        _Bar?.UpdateBar(health.CurrentValue, health.Value, true, false, "");
        var p = enemy.transform.position;
        var o = enemy.DrawOffset;
        var y = p.Y + o.Y + _yOffset;
        // A flyer's bar that would reach the top bars hangs under it instead.
        if (enemy.IsAerial && y + BarHalfHeight > enemy.TopBarsFloor(p.X + o.X)) y = p.Y + o.Y - UnderFlyer;
        transform.position = new System.Numerics.Vector3(p.X + o.X, y, transform.position.Z);
    }

    /// <summary>Goes back to the pool (or is destroyed when it was not pooled).</summary>
    public void DestroyItSelf()
    {
        _enemy = null;
        ObjectPool.Release(gameObject);
    }
}

/// <summary>Decimal texts of small whole numbers, made once.</summary>
internal static class LevelTexts
{
    private static readonly string[] s_cache = MakeCache();
    private static string[] MakeCache()
    {
        var cache = new string[1000];
        for (var i = 0; i < cache.Length; i++) cache[i] = i.ToString(CultureInfo.InvariantCulture);
        return cache;
    }
    public static string Of(int value) => (uint)value < (uint)s_cache.Length ? s_cache[value] : value.ToString(CultureInfo.InvariantCulture);
}
