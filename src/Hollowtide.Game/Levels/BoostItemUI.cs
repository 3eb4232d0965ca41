using System.Collections;
using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The boost panel of a level: the three stored boosts (double arrows, poison arrows, freeze arrows), each
/// with its count, use button, active icon and countdown. A running boost changes the player's shots:
/// double arrows fire every volley twice, poison or freeze arrows make every hit carry that effect for
/// sure. Poison and freeze exclude each other; double arrows run beside either.
/// </summary>
public sealed class BoostItemUI : Behaviour
{
    // Whole seconds as the countdown labels show them, made once: a countdown writes one each second.
    private static readonly string[] s_seconds = [.. Enumerable.Range(0, 100).Select(static s => s.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The running arrow effect: NONE, POISON or FREEZE.</summary>
    [RuntimeState]
    public WEAPON_EFFECT currentEffect = WEAPON_EFFECT.NONE;

    [RuntimeState]
    public NumberArrow currentNumberOfArrows = NumberArrow.Single;

    public Label? DA_remainTxt;
    public Button? DA_Button;
    public GameObject? DA_Icon;
    public Label? DA_timerTxt;
    public int DA_Time = 25;

    [RuntimeState]
    public float DA_TimeCounter;

    public Label? PA_remainTxt;
    public Button? PA_Button;
    public GameObject? PA_Icon;
    public Label? PA_timerTxt;
    public int PA_Time = 30;

    [RuntimeState]
    public float PA_TimeCounter;

    public Label? FA_remainTxt;
    public Button? FA_Button;
    public GameObject? FA_Icon;
    public Label? FA_timerTxt;
    public int FA_Time = 30;

    [RuntimeState]
    public float FA_TimeCounter;

    /// <summary>The panel button, which opens and closes the panel.</summary>
    public Button? boostButton;

    /// <summary>The panel of the three use buttons, shown while it is open.</summary>
    public GameObject? boostPanel;

    /// <summary>The panel button's face while the panel is open; hidden while it is closed.</summary>
    public GameObject? boostButtonOn;

    /// <summary>Seconds after which the open panel closes by itself.</summary>
    public float boostItemautoHide = 3f;

    /// <summary>Shown while any boost icon is shown.</summary>
    public GameObject? activeIcons;

    /// <summary>
    /// The effect records the arrows give the shots of a primary (typeA) and a sidearm (typeB) gun. The hits
    /// force the running effect, so only the chances, times and damages are read from these; the chances
    /// are 1, so every hit carries the effect.
    /// </summary>
    public WeaponEffect primaryArrowEffect = SureEffect();

    public WeaponEffect sidearmArrowEffect = SureEffect();

    private Routine? _autoHide;
    private bool _shown;

    /// <summary>The boost panel of the level bound to this thread, or none.</summary>
    public static BoostItemUI? Instance => RunSingleton<BoostItemUI>.Get();

    /// <summary>True while the panel's buttons are shown.</summary>
    public bool IsShown => _shown;

    /// <summary>The record a hit by a gun of <paramref name="type"/> carries while an arrow effect runs; none otherwise.</summary>
    public WeaponEffect? ArrowEffectFor(GUNTYPE type) =>
        currentEffect == WEAPON_EFFECT.NONE ? null : type == GUNTYPE.typeB ? sidearmArrowEffect : primaryArrowEffect;

    /// <summary>The panel button: opens the panel, or closes it when it is open.</summary>
    public void BoostItem()
    {
        if (_shown)
        {
            HideBoostPanel();
            return;
        }

        SoundManager.PlaySfx(SoundManager.Instance?.BTsoundOpen);
        SetShown(true);
        RunTimerAutoHideBoostPanel();
    }

    public void HideBoostPanel()
    {
        SoundManager.PlaySfx(SoundManager.Instance?.BTsoundHide);
        SetShown(false);
    }

    /// <summary>Starts the auto-close again from now.</summary>
    public void RunTimerAutoHideBoostPanel()
    {
        StopRoutine(_autoHide);
        _autoHide = StartRoutine(AutoHideCo());
    }

    public void ActiveDoubleArror()
    {
        if (currentNumberOfArrows == NumberArrow.Double || GlobalValue.ItemDoubleArrow <= 0)
        {
            return;
        }

        SoundManager.PlaySfx(SoundManager.Instance?.BTsoundUseBoost);
        GlobalValue.ItemDoubleArrow -= 1;
        ShowCount(DA_remainTxt, GlobalValue.ItemDoubleArrow);
        SetInteractable(DA_Button, false);
        currentNumberOfArrows = NumberArrow.Double;
        RunTimerAutoHideBoostPanel();
        DA_TimeCounter = DA_Time;
        DA_Icon?.SetActive(true);
    }

    public void ActivePoisonArrow()
    {
        if (currentEffect != WEAPON_EFFECT.NONE || GlobalValue.ItemPoison <= 0)
        {
            return;
        }

        SoundManager.PlaySfx(SoundManager.Instance?.BTsoundUseBoost);
        GlobalValue.ItemPoison -= 1;
        ShowCount(PA_remainTxt, GlobalValue.ItemPoison);
        StartArrowEffect(WEAPON_EFFECT.POISON);
        PA_TimeCounter = PA_Time;
        PA_Icon?.SetActive(true);
    }

    public void ActiveFrezzeArrow()
    {
        if (currentEffect != WEAPON_EFFECT.NONE || GlobalValue.ItemFreeze <= 0)
        {
            return;
        }

        SoundManager.PlaySfx(SoundManager.Instance?.BTsoundUseBoost);
        GlobalValue.ItemFreeze -= 1;
        ShowCount(FA_remainTxt, GlobalValue.ItemFreeze);
        StartArrowEffect(WEAPON_EFFECT.FREEZE);
        FA_TimeCounter = FA_Time;
        FA_Icon?.SetActive(true);
    }

    protected override void Awake() => RunSingleton<BoostItemUI>.Set(this);

    protected override void OnDestroy() => RunSingleton<BoostItemUI>.Clear(this);

    protected override void Start()
    {
        ShowCount(DA_remainTxt, GlobalValue.ItemDoubleArrow);
        ShowCount(PA_remainTxt, GlobalValue.ItemPoison);
        ShowCount(FA_remainTxt, GlobalValue.ItemFreeze);
        SetInteractable(DA_Button, GlobalValue.ItemDoubleArrow > 0);
        SetInteractable(PA_Button, GlobalValue.ItemPoison > 0);
        SetInteractable(FA_Button, GlobalValue.ItemFreeze > 0);
        DA_Icon?.SetActive(false);
        PA_Icon?.SetActive(false);
        FA_Icon?.SetActive(false);
        SetShown(false);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (Tick(ref DA_TimeCounter, dt, DA_timerTxt))
        {
            DA_Icon?.SetActive(false);
            SetInteractable(DA_Button, GlobalValue.ItemDoubleArrow > 0);
            currentNumberOfArrows = NumberArrow.Single;
        }

        if (Tick(ref PA_TimeCounter, dt, PA_timerTxt))
        {
            PA_Icon?.SetActive(false);
            EndArrowEffect();
        }

        if (Tick(ref FA_TimeCounter, dt, FA_timerTxt))
        {
            FA_Icon?.SetActive(false);
            EndArrowEffect();
        }

        activeIcons?.SetActive(DA_Icon is { ActiveSelf: true } || PA_Icon is { ActiveSelf: true } || FA_Icon is { ActiveSelf: true });
    }

    private static WeaponEffect SureEffect() => new() { poisonChance = 1f, freezeChance = 1f };

    // One frame of a countdown: true in the frame it runs out. A counter at zero or below is idle.
    private static bool Tick(ref float counter, float dt, Label? label)
    {
        if (counter <= 0f)
        {
            return false;
        }

        counter -= dt;
        if (counter <= 0f)
        {
            counter = 0f;
            SetSeconds(label, 0);
            return true;
        }

        SetSeconds(label, (int)counter);
        return false;
    }

    private static void SetSeconds(Label? label, int seconds)
    {
        if (label is not null)
        {
            label.text = (uint)seconds < s_seconds.Length ? s_seconds[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void ShowCount(Label? label, int count)
    {
        if (label is not null)
        {
            label.text = "x" + count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.interactable = on;
        }
    }

    private void StartArrowEffect(WEAPON_EFFECT effect)
    {
        // Only one arrow effect runs at a time.
        SetInteractable(PA_Button, false);
        SetInteractable(FA_Button, false);
        currentEffect = effect;
        RunTimerAutoHideBoostPanel();
    }

    private void EndArrowEffect()
    {
        SetInteractable(PA_Button, GlobalValue.ItemPoison > 0);
        SetInteractable(FA_Button, GlobalValue.ItemFreeze > 0);
        currentEffect = WEAPON_EFFECT.NONE;
    }

    private void SetShown(bool shown)
    {
        _shown = shown;
        boostPanel?.SetActive(shown);
        boostButtonOn?.SetActive(shown);
        if (!shown)
        {
            StopRoutine(_autoHide);
            _autoHide = null;
        }
    }

    private IEnumerator AutoHideCo()
    {
        yield return new WaitForSeconds(boostItemautoHide);
        _autoHide = null;
        HideBoostPanel();
    }
}
