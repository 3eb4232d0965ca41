using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The level camera: keeps the player in view inside the level's rectangle of limits. A wave can narrow
/// the horizontal limits to a stretch around itself until it is over.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>Where the camera stands in depth, in front of everything drawn.</summary>
    public const float Depth = -10f;

    public bool followX = true;
    public bool followY;

    /// <summary>The level's default limits: the edges of what may ever be seen.</summary>
    public float limitLeft = -5f;

    public float limitRight = 50f;
    public float limitDown = -3f;
    public float limitUp = 5f;

    /// <summary>Share of the remaining way covered each frame, 0 to 1; 1 sits on the player every frame.</summary>
    public float smooth = 1f;

    /// <summary>Added to the player's position to get the point looked at.</summary>
    public Vector2 offset;

    /// <summary>When set the camera stays where other code puts it.</summary>
    public bool manualControl;

    private Vector2 _min;
    private Vector2 _max;
    private Camera? _camera;

    /// <summary>The scene's follow camera, or none.</summary>
    public static CameraFollow? Instance => RunSingleton<CameraFollow>.Get();

    /// <summary>The lower left corner of the limits in force.</summary>
    public Vector2 Min => _min;

    /// <summary>The upper right corner of the limits in force.</summary>
    public Vector2 Max => _max;

    /// <summary>True while a wave holds the camera to its stretch (limits narrower than the level's own).</summary>
    public bool IsHeld => _min.X != limitLeft || _max.X != limitRight;

    /// <summary>Half the visible width in world units: the orthographic size times the screen's width over its height.</summary>
    public float CameraHalfWidth => _camera?.HalfWidth ?? 0f;

    /// <summary>
    /// <paramref name="value"/> held to [<paramref name="lower"/>, <paramref name="upper"/>], testing the lower bound
    /// first: when a stretch is narrower than the view the bounds cross, and the camera then sits at the lower
    /// bound while the value is below it and at the upper bound otherwise.
    /// </summary>
    public static float ClampLowerFirst(float value, float lower, float upper)
    {
        if (value < lower)
        {
            return lower;
        }

        return value > upper ? upper : value;
    }

    /// <summary>One step from <paramref name="from"/> towards <paramref name="to"/>, covering the share <paramref name="smooth"/> (held to 0..1).</summary>
    public static Vector3 Approach(Vector3 from, Vector3 to, float smooth) => from + ((to - from) * Math.Clamp(smooth, 0f, 1f));

    /// <summary>Narrows the horizontal limits to a stretch; the vertical ones stay.</summary>
    public void TempLimitCamera(float minX, float maxX)
    {
        _min.X = minX;
        _max.X = maxX;
    }

    /// <summary>Back to the level's own limits.</summary>
    public void SetDefaultLimit()
    {
        _min = new Vector2(limitLeft, limitDown);
        _max = new Vector2(limitRight, limitUp);
    }

    /// <summary>One follow step towards the player, inside the limits in force.</summary>
    public void DoFollowPlayer()
    {
        if (_camera is null || GameManager.Instance?.Player is not { IsDestroyed: false } player)
        {
            return;
        }

        var p = player.Transform.Position;
        var aimX = p.X + offset.X;
        var aimY = p.Y + offset.Y;
        var c = Transform.Position;
        var halfWidth = _camera.HalfWidth;
        var halfHeight = _camera.orthographicSize;
        var x = followX ? ClampLowerFirst(aimX, _min.X + halfWidth, _max.X - halfWidth) : c.X;
        var y = followY ? ClampLowerFirst(aimY, _min.Y + halfHeight, _max.Y - halfHeight) : c.Y;
        Transform.Position = Approach(c, new Vector3(x, y, Depth), smooth);
    }

    protected override void Awake()
    {
        RunSingleton<CameraFollow>.Set(this);
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            Log.Error($"CameraFollow on '{GameObject.Path}': expected a Camera on the same object; the view will not follow.");
        }

        SetDefaultLimit();
    }

    protected override void Start() => SetDefaultLimit();

    // After everything has moved, so the view is drawn where the player is now.
    protected override void LateUpdate()
    {
        if (!manualControl)
        {
            DoFollowPlayer();
        }
    }

    protected override void OnDestroy() => RunSingleton<CameraFollow>.Clear(this);
}
