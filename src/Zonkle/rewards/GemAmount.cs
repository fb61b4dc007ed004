using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The one gate of the gem balance, and the counter that rolls to it.</summary>
public sealed class GemAmount : Component
{
    public static GemAmount? instance;

    public UiText? gemAmountText;

    private float _countValue;
    private float _countTargt;
    private float _updateMaxDelta;
    private bool _isCounting;
    private float _countPlayTime;
    private float _pulse;

    /// <summary>A gem has flown into the counter: it swells for a moment.</summary>
    public void Pulse() => _pulse = 1;

    public bool IsCounting => _isCounting;

    /// <summary>Played with each accepted change and each tick of the roll: the gem sound unless a test swaps it.</summary>
    public static Action? TickSound { get; set; } = PlayGemSound;

    private static void PlayGemSound() => AudioManager.instance?.PlayGem();

    protected override void Awake() => instance = this;

    protected override void Start() => Show(DataStorage.GetCurrentGems());

    public static string Format(float value) =>
        ((long)MathF.Round(value)).ToString("N0", CultureInfo.InvariantCulture);

    private void Show(float value)
    {
        if (gemAmountText != null) gemAmountText.Text = Format(value);
    }

    /// <summary>Pays or charges through the counter when the level screen has one, else in the store alone.</summary>
    public static bool Change(int amount) => instance != null ? instance.UpdateGems(amount) : TryStore(amount, out _, out _);

    // the balance never goes below zero or past what the store holds
    private static bool TryStore(int amount, out int old, out long updated)
    {
        old = DataStorage.GetCurrentGems();
        updated = (long)old + amount;
        if (updated < 0 || updated > int.MaxValue) return false;
        DataStorage.SetCurrentGems((int)updated);
        return true;
    }

    public bool UpdateGems(int amount)
    {
        if (!TryStore(amount, out var old, out var updated)) return false;
        _countValue = old;
        _countTargt = updated;
        _updateMaxDelta = Math.Abs(updated - old) * GameTime.DeltaTime;
        _isCounting = true;
        TickSound?.Invoke();
        HapticFeedbackManager.instance?.Selection();
        return true;
    }

    protected override void Update()
    {
        if (_isCounting)
        {
            _countValue = MoveTowards(_countValue, _countTargt, _updateMaxDelta);
            Show(_countValue);
            if (_countValue == _countTargt) _isCounting = false;
            if (GameTime.RealTime - _countPlayTime > 0.1)
            {
                _countPlayTime = (float)GameTime.RealTime;
                HapticFeedbackManager.instance?.Selection();
                TickSound?.Invoke();
            }
        }
        if (_pulse > 0 && gemAmountText?.Node.Parent is { } pill)
        {
            _pulse = MathF.Max(0, _pulse - GameTime.RealDeltaTime * 5);
            pill.LocalScale = new System.Numerics.Vector3(1 + 0.18f * MathF.Sin(_pulse * MathF.PI / 2));
        }
        if (ZonkleGame.Options.DeveloperKeys && Input.KeyDown("A")) UpdateGems(100);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;

    internal static void ResetStatics()
    {
        instance = null;
        TickSound = PlayGemSound;
    }
}
