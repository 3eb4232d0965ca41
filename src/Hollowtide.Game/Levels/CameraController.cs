using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Levels;

/// <summary>
/// A camera the player pans sideways by dragging across the play field: dragging left moves the view
/// right. The camera eases towards where the drag puts it, inside its horizontal limits.
/// </summary>
public sealed class CameraController : Behaviour
{
    /// <summary>Screen pixels to world units of pan at a <see cref="distanceScale"/> of 1.</summary>
    public const float PixelsToUnits = 0.01f;

    /// <summary>Horizontal limits: the edges of what may be seen.</summary>
    public float limitLeft = -6f;

    public float limitRight = 1000f;

    /// <summary>Easing rate: the share of the way covered each frame is this times the physics step.</summary>
    public float moveSpeed = 2f;

    /// <summary>Pan distance per unit of finger travel.</summary>
    public float distanceScale = 1f;

    /// <summary>Pointer x, in screen pixels, when the drag began.</summary>
    [RuntimeState]
    public float beginX;

    /// <summary>Camera x when the drag began.</summary>
    [RuntimeState]
    public float beginCamreaPosX;

    [RuntimeState]
    public bool isDragging;

    /// <summary>Where the camera eases to.</summary>
    [RuntimeState]
    public Vector3 target = new(-1f, 0f, 0f);

    /// <summary>Set one frame after start.</summary>
    [RuntimeState]
    public bool allowWorking;

    private Camera? _camera;
    private InputState? _input;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _input = Runtime.Input();
    }

    protected override void Start() => StartRoutine(BeginCo());

    protected override void Update()
    {
        if (!allowWorking)
        {
            return;
        }

        var share = Math.Clamp(moveSpeed * Time.FixedDeltaTime, 0f, 1f);
        var c = Transform.Position;
        Transform.Position = c + ((target - c) * share);

        if (GameManager.Instance is not { State: GameState.Playing } || _input is not { } input)
        {
            return;
        }

        // Presses on the screen's buttons and stick are theirs: only a press on the play field pans.
        if (!isDragging)
        {
            if (input.WorldPressDown)
            {
                isDragging = true;
                beginX = input.WorldPressDownPosition.X;
                beginCamreaPosX = Transform.Position.X;
            }

            return;
        }

        if (!input.WorldPressHeld)
        {
            isDragging = false;
            return;
        }

        var position = Transform.Position;
        target = new Vector3(ClampX(beginCamreaPosX + (distanceScale * (beginX - input.WorldPressPosition.X) * PixelsToUnits)), position.Y, position.Z);
    }

    private IEnumerator BeginCo()
    {
        yield return null;
        var position = Transform.Position;
        beginCamreaPosX = position.X;
        target = position with { X = ClampX(position.X) };
        allowWorking = true;
    }

    private float ClampX(float x)
    {
        var halfWidth = _camera?.HalfWidth ?? 0f;
        return CameraFollow.ClampLowerFirst(x, limitLeft + halfWidth, limitRight - halfWidth);
    }
}
