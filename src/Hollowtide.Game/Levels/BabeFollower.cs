/*
 * Drives the rescue companion from a few flags: isMoving says whether it walks, and
 * moveToHelicopter picks the target, the player or the boarding point. Start fills the health and
 * hangs up the bar. Update then decides each frame whether to set off, takes one step, turns,
 * checks for arrival and passes isMoving to the animator. Hits come in through TakeDamage, which
 * changes the health and bar but leaves movement alone.
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Helpers;

#pragma warning disable IDE1006 // The follower's established member name isFacingRight is kept as it is.

namespace Hollowtide.Game.Levels;

/// <summary>
/// The companion of a rescue level: trails the player in a straight line, always turned towards the
/// player, takes hits under a floating health bar, loses the level when killed, and boards the helicopter.
/// </summary>
public sealed class BabeFollower : Behaviour, ICanTakeDamage
{
    /// <summary>Distance past the stop distance at which a resting follower sets off again.</summary>
    public const float StartMargin = 0.5f;

    /// <summary>How close to the boarding point counts as aboard.</summary>
    public const float BoardingReach = 0.2f;

    public Animator? anim;
    public float moveSpeed = 10f;
    public float stopDistance = 2f;
    public AudioClip? soundHurt;
    public AudioClip? soundDie;
    public int health = 100;
    public Vector2 healthBarOffset = new(0f, 1.5f);

    [RuntimeState]
    public float currentHealth;

    [RuntimeState]
    public IHealthBar? healthBar;

    [RuntimeState]
    public Vector2 velocity;

    [RuntimeState]
    public bool isMoving;

    [RuntimeState]
    public bool moveToHelicopter;

    [RuntimeState]
    public Vector3 helicopterPos;

    private static readonly int s_isMoving = Animator.StringToHash("isMoving");
    private static readonly int s_hurt = Animator.StringToHash("hurt");
    private static readonly int s_dead = Animator.StringToHash("dead");

    /// <summary>
    /// Anything but a wrapped yaw of exactly zero reads as facing left, which works because Flip
    /// writes only 0 or 180.
    /// </summary>
    public bool isFacingRight => Angles.Wrap(Transform.EulerAngles.Y) == 0f;

    /// <summary>Sends the follower to board at <paramref name="pos"/>, for good.</summary>
    public void MoveToHelicopter(Vector2 pos)
    {
        helicopterPos = new Vector3(pos, 0f);
        // Must be set here, since Update's own setting-off check is skipped once moveToHelicopter
        // is true.
        isMoving = true;
        moveToHelicopter = true;
    }

    /// <summary>
    /// Replaces the whole rotation, so any tilt about X or Z is lost.
    /// </summary>
    public void Flip() => Transform.Rotation = Angles.FromEuler(0f, isFacingRight ? 180f : 0f, 0f);

    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        currentHealth -= DamageReceivers.Usable(damage);
        // A maximum of zero would divide by zero, so it shows an empty bar; otherwise 75 left of
        // 100 gives 0.75.
        healthBar?.UpdateValue(health > 0 ? currentHealth / health : 0f);
        if (currentHealth <= 0f)
        {
            GameManager.Instance?.LoseBy(LossCause.Follower);
            anim?.SetTrigger(s_dead);
            SoundManager.PlaySfx(soundDie);
        }
        else
        {
            anim?.SetTrigger(s_hurt);
            SoundManager.PlaySfx(soundHurt);
        }
    }

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        currentHealth = health;
        var template = Resources.Load<GameObject>("HealthBar");
        var offset = new Vector3(healthBarOffset, 0f);
        if (template is not null)
        {
            // If the template has no IHealthBar, the field stays null and hits simply skip the
            // bar.
            healthBar = Instantiate(template, offset, Quaternion.Identity).GetComponent<IHealthBar>();
            healthBar?.Init(Transform, offset);
        }
    }

    protected override void Update()
    {
        var player = GameManager.Instance?.Player;
        var position = Transform.Position;
        // Setting off needs 2.5 units by default while halting happens at 2; without that gap the
        // follower would flicker between walking and resting as the player edges away.
        if (!moveToHelicopter && !isMoving && player is not null && Distance2D(position, player.Transform.Position) > stopDistance + StartMargin)
        {
            isMoving = true;
        }

        if (isMoving && (moveToHelicopter || player is not null))
        {
            var target = moveToHelicopter ? helicopterPos : player!.Transform.Position;
            var difference = target - position;
            // Normalizing a zero-length vector would give NaN, hence the cut-off.
            var direction = difference.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(difference);
            // Holds the full speed even when the step below is cut short; the position is not
            // computed from it.
            velocity = new Vector2(direction.X, direction.Y) * moveSpeed;

            // Never past the boarding point, nor nearer the player than the stop distance, whatever the frame time.
            var from = new Vector2(position.X, position.Y);
            var to = new Vector2(target.X, target.Y);
            var keepAway = moveToHelicopter ? 0f : stopDistance;
            // At 2.3 units from the player only 0.3 may be walked, even if the frame allows 0.5.
            // At 1.5 the result is 0 rather than -0.5, which would push the follower backwards.
            var way = MathF.Max(0f, difference.Length() - keepAway);
            var next = Approach.Toward(from, to, MathF.Min(moveSpeed * Time.DeltaTime, way));
            position = new Vector3(next, position.Z);
            Transform.Position = position;
            if (player is not null)
            {
                var playerX = player.Transform.Position.X;
                // Compares the position after the step; with equal X the facing stays as it was.
                if ((position.X > playerX && isFacingRight) || (position.X < playerX && !isFacingRight))
                {
                    Flip();
                }
            }

            if (moveToHelicopter)
            {
                if (Distance2D(position, helicopterPos) < BoardingReach)
                {
                    GameObject.SetActive(false);
                    return;
                }
            }
            else if (Distance2D(position, player!.Transform.Position) <= stopDistance + 1e-4f)
            {
                // The tolerance in the test absorbs rounding, as a step that ends on the stop
                // distance may land a hair beyond it.
                isMoving = false;
            }
        }

        anim?.SetBool(s_isMoving, isMoving);
    }

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
