using System.Globalization;
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Menus;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The fence of a defend-the-fence level. Enemy hits lower its health; each hit shows what is left as a
/// red percentage above it, shakes it briefly and shows a more broken picture as health falls. When its
/// health is gone the level is lost.
/// </summary>
public sealed class TheFortrest : Behaviour, ICanTakeDamage
{
    /// <summary>Colour of the health text.</summary>
    public static readonly Color HealthTextColor = new(1f, 0f, 0f, 1f);

    /// <summary>Where the health text shows, above the fence's position.</summary>
    public static readonly Vector2 HealthTextOffset = new(0f, 1f);

    // "0%" to "100%", made once: a fence under attack is hit many times a second.
    private static readonly string[] s_percentTexts = [.. Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%")];

    public float maxHealth = 1000f;

    /// <summary>A blow that the fence holds, and its volume.</summary>
    public AudioClip? soundHit;

    public float soundHitVolume = 0.6f;

    /// <summary>The fence giving way, once, as its health runs out.</summary>
    public AudioClip? soundBreak;

    /// <summary>Health left; full when the fence starts, and it may go below 0.</summary>
    [RuntimeState]
    public float currentHealth;

    /// <summary>The fence's looks from whole (first) to destroyed (last); at least two.</summary>
    public Sprite[] stateFortrestSprites = [];

    /// <summary>Shows the current look.</summary>
    public SpriteRenderer? fortrestSprite;

    /// <summary>Shake frequency: the offset follows sin(time × speed), time in seconds.</summary>
    public float speed = 30f;

    /// <summary>Shake amplitude in world units.</summary>
    public float amount = 0.5f;

    /// <summary>Seconds one shake lasts.</summary>
    public float shakeTime = 0.3f;

    public bool shakeX;
    public bool shakeY;

    /// <summary>The rest position the shake returns to, taken when the fence wakes.</summary>
    [RuntimeState]
    public Vector2 startingPos;

    // The shake is stepped by the update rather than a routine: every blow restarts it, and a routine per
    // blow would allocate all through a siege.
    private bool _shaking;
    private float _shakeCounter;
    private float _shakeTime;
    private long _shakeFrame;

    /// <summary>A shake is running.</summary>
    public bool IsShaking => _shaking;

    /// <summary>
    /// The picture for <paramref name="health"/> out of <paramref name="max"/> among <paramref name="count"/> pictures:
    /// the last once health is gone, otherwise the picture of the lowest band health has fallen below, where
    /// band n (1 to count−1) ends at max / (count−1) × n; −1 when health is in no band (at full), so the
    /// picture shown stays.
    /// </summary>
    public static int PictureIndex(float health, float max, int count)
    {
        if (count <= 0)
        {
            return -1;
        }

        if (health <= 0f)
        {
            return count - 1;
        }

        var index = -1;
        for (var n = count - 1; n >= 1; n--)
        {
            if (health < max / (count - 1) * n)
            {
                index = count - 1 - n;
            }
        }

        return index;
    }

    /// <summary>
    /// The whole percent of health left, 0 to 100. Worked out as health × 100 / max in double, so a health of
    /// 290 out of 1000 shows 29 and not the 28 that 0.29 × 100 in floating point would truncate to.
    /// </summary>
    public static int HealthPercent(float health, float max)
    {
        if (max <= 0f)
        {
            return 0;
        }

        var percent = Math.Clamp(health * 100.0 / max, 0.0, 100.0);
        return (int)Math.Floor(percent);
    }

    /// <summary>The text shown for a percent, "99%".</summary>
    public static string PercentText(int percent) => s_percentTexts[Math.Clamp(percent, 0, 100)];

    /// <summary>Only the damage counts: the fence neither moves, burns nor freezes.</summary>
    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        var wasStanding = currentHealth > 0f;
        currentHealth -= DamageReceivers.Usable(damage);
        if (currentHealth > 0f)
        {
            SoundManager.PlaySfx(soundHit, soundHitVolume);
        }
        else if (wasStanding)
        {
            SoundManager.PlaySfx(soundBreak);
        }

        UpdateHealth();
        if (currentHealth > 0f)
        {
            Shake(shakeTime);
        }
        else
        {
            GameManager.Instance?.LoseBy(LossCause.Fence);
        }

        ShowPicture(PictureIndex(currentHealth, maxHealth, stateFortrestSprites.Length));
    }

    /// <summary>Shows the health left as a red percentage above the fence.</summary>
    public void UpdateHealth()
    {
        var position = Transform.Position;
        FloatingTextManager.Instance?.ShowText(PercentText(HealthPercent(currentHealth, maxHealth)), new Vector2(position.X, position.Y), HealthTextOffset, HealthTextColor, -1);
    }

    /// <summary>Shakes the fence about its rest position for <paramref name="time"/> seconds, then puts it back; a new shake replaces the one running.</summary>
    public void Shake(float time)
    {
        (_shaking, _shakeCounter, _shakeTime, _shakeFrame) = (true, 0f, time, Time.FrameCount);
        StepShake();
    }

    protected override void Update()
    {
        // The shake's first step was taken when it began.
        if (_shaking && _shakeFrame != Time.FrameCount)
        {
            _shakeCounter += Time.DeltaTime;
            StepShake();
        }
    }

    private void StepShake()
    {
        if (_shakeCounter < _shakeTime)
        {
            var swing = amount * MathF.Sin((float)Runtime.Time.Time * speed);
            Transform.Position = new Vector3(startingPos.X + (shakeX ? swing : 0f), startingPos.Y + (shakeY ? swing : 0f), 0f);
            return;
        }

        _shaking = false;
        Transform.Position = new Vector3(startingPos.X, startingPos.Y, 0f);
    }

    protected override void Awake()
    {
        var position = Transform.Position;
        startingPos = new Vector2(position.X, position.Y);
        if (stateFortrestSprites.Length < 2)
        {
            Log.Warning($"TheFortrest on '{GameObject.Path}': expected at least two pictures (whole to destroyed), found {stateFortrestSprites.Length}.");
        }

        ShowPicture(0);
    }

    protected override void Start() => currentHealth = maxHealth;

    private void ShowPicture(int index)
    {
        if (index >= 0 && index < stateFortrestSprites.Length && fortrestSprite is not null && stateFortrestSprites[index] is { } picture)
        {
            fortrestSprite.sprite = picture;
        }
    }
}
