using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// A play-screen button that arms one area effect. It is usable once its cool-down is over and no other
/// effect is armed or striking; its cool-down starts when the armed effect is placed on a zone.
/// </summary>
public sealed class AffectZoneButton : Behaviour
{
    /// <summary>The effect this button arms.</summary>
    public AffectZoneType affectType = AffectZoneType.Lighting;

    /// <summary>The pressable button; the one on this object.</summary>
    [RuntimeState]
    public Button? ownBtn;

    /// <summary>Seconds before the first use in a level.</summary>
    public float delayOnStart = 2f;

    /// <summary>Seconds of cool-down after each use.</summary>
    public float coolDown = 3f;

    /// <summary>Seconds of cool-down left.</summary>
    [RuntimeState]
    public float coolDownCounter;

    /// <summary>Shows the cool-down's progress by its fill; the image on this object when empty.</summary>
    public Image? image;

    /// <summary>Shows the whole seconds left.</summary>
    public Label? timerTxt;

    /// <summary>Ready: not counting down.</summary>
    [RuntimeState]
    public bool allowWork = true;

    /// <summary>The cool-down runs.</summary>
    [RuntimeState]
    public bool allowCounting;

    /// <summary>The button may be pressed now.</summary>
    [RuntimeState]
    public bool canUse = true;

    /// <summary>Counts down while ready.</summary>
    [RuntimeState]
    public float holdCounter;

    /// <summary>
    /// The input button (keyboard and pad) that arms this effect and places it at once on the zone ahead of the
    /// soldier, as no pointer is there to pick one; empty for none. Heard only during play.
    /// </summary>
    public string zoneButton = "";

    /// <summary>Its interactable flag follows <see cref="canUse"/>; the group on this object when empty.</summary>
    public CanvasGroup? canvasGroup;

    // Cool-downs run for seconds, not minutes: their texts are made once for every button.
    private static readonly string[] s_secondTexts = [.. Enumerable.Range(0, 100).Select(n => n == 0 ? "" : n.ToString(CultureInfo.InvariantCulture))];

    private Action<Button>? _clicked;
    private InputState? _input;
    private int _shownSeconds = int.MinValue;

    /// <summary>The button's press: arms its effect when usable and ready. The cool-down waits for the zone tap.</summary>
    public void OnBtnClick()
    {
        if (!canUse || !allowWork)
        {
            return;
        }

        // Without a manager nothing was armed, and the button stays ready.
        if (Arm(affectType))
        {
            allowWork = false;
            allowCounting = false;
        }
    }

    /// <summary>Arms lightning with the manager and clicks.</summary>
    public void ActiveLighting() => Arm(AffectZoneType.Lighting);

    /// <summary>Arms frost with the manager and clicks.</summary>
    public void ActiveFrozen() => Arm(AffectZoneType.Frozen);

    /// <summary>Arms poison with the manager and clicks.</summary>
    public void ActivePoison() => Arm(AffectZoneType.Poison);

    /// <summary>Starts the cool-down from <see cref="coolDown"/>.</summary>
    public void StartCountingDown()
    {
        allowCounting = true;
        coolDownCounter = coolDown;
    }

    /// <summary>The bound button's press: arms the effect when ready and strikes the zone ahead of the soldier.</summary>
    public void ArmAndPlaceAhead()
    {
        if (!canUse || !allowWork || GameManager.Instance is not { State: GameState.Playing, Player: { IsDestroyed: false } player })
        {
            return;
        }

        OnBtnClick();
        if (AffectZoneManager.Instance is { pickedBtn: var picked } manager && picked == this)
        {
            manager.PlaceAhead(player.Transform.Position.X, player.isFacingRight);
        }
    }

    protected override void Awake() => _input = Runtime.Input();

    protected override void Start()
    {
        ownBtn = GetComponent<Button>();
        if (ownBtn is null)
        {
            Log.Warning($"AffectZoneButton on '{GameObject.Path}': no Button on its object; it cannot be pressed.");
        }
        else
        {
            _clicked ??= _ => OnBtnClick();
            ownBtn.Clicked += _clicked;
        }

        image ??= GetComponent<Image>();
        if (image is not null)
        {
            // The progress is the fill; the picture's own kind does not matter here.
            image.type = ImageType.Filled;
        }

        canvasGroup ??= GetComponent<CanvasGroup>();
        allowWork = false;
        allowCounting = true;
        coolDownCounter = delayOnStart;
    }

    protected override void OnDestroy()
    {
        if (ownBtn is not null && _clicked is not null)
        {
            ownBtn.Clicked -= _clicked;
        }
    }

    protected override void Update()
    {
        if (zoneButton.Length > 0 && _input is { } input && input.GetButtonDown(zoneButton))
        {
            ArmAndPlaceAhead();
        }

        if (allowWork)
        {
            holdCounter -= Time.DeltaTime;
        }
        else if (allowCounting)
        {
            coolDownCounter -= Time.DeltaTime;
            if (coolDownCounter <= 0f)
            {
                allowWork = true;
            }
        }

        if (image is not null)
        {
            image.FillAmount = coolDown > 0f ? Math.Clamp((coolDown - coolDownCounter) / coolDown, 0f, 1f) : 1f;
        }

        ShowSeconds((int)coolDownCounter);

        // The group's touch flag is the level's to set (a covering panel); its interactable flag is ours.
        var manager = AffectZoneManager.Instance;
        canUse = coolDownCounter <= 0f
            && (canvasGroup is null || canvasGroup.blocksRaycasts)
            && manager is not { isAffectZoneWorking: true }
            && manager is not { isChecking: true };
        if (canvasGroup is not null)
        {
            canvasGroup.interactable = canUse;
        }
    }

    private bool Arm(AffectZoneType type)
    {
        if (AffectZoneManager.Instance is not { } manager)
        {
            Log.Warning($"AffectZoneButton on '{GameObject.Path}': the level has no area-effect manager; nothing armed.");
            return false;
        }

        manager.ActiveZone(type, this);
        SoundManager.Click();
        return true;
    }

    private void ShowSeconds(int seconds)
    {
        if (timerTxt is null || seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        timerTxt.text = (uint)seconds < s_secondTexts.Length ? s_secondTexts[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
    }
}
