/*
 * Joystick input and movement run on separate paths that share _moveDir and _animSpeed. Start
 * resets the pose and hands FingerInput to the rocker's controller as its input callback.
 * FingerInput then updates the smoothed vector, the animation and the facing, but leaves the
 * position alone. FixedUpdate reads the last stored values and moves the transform, after Walkable
 * has checked the step against the navigation grid.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Navigation;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Player;

/// <summary>
/// Walks the character: the joystick offset becomes a camera-relative direction on the ground, smoothed into
/// <c>_moveDir</c> (at most 50 long); the character turns toward it, the walk animation's "Speed" follows it,
/// and every physics step the character moves by <c>_moveDir × step × MoveSpeed</c>.
/// </summary>
public sealed class PlayerMoveBehavior : Behaviour
{
    private static readonly int AnimSpeedHash = Animator.StringToHash(PlayerLayout.SpeedParameter);

    public Animator? playerAnimator;
    public GameManager? gameManager;
    public MoveControllerBehavior? moveControllerBehavior;
    public GameObject? moveRockerObject;
    private Vector3 _moveDir;
    public float MoveSpeed = 0.1f;
    private float _animSpeed;
    private int _animSpeedHash;
    public Camera? cameraMain;
    /// <summary>
    /// Gates the walk animation and the position step only; while false, FingerInput still smooths
    /// _moveDir and turns the character.
    /// </summary>
    private bool canMove;

    public bool CanMove
    {
        set => canMove = value;
    }

    /// <summary>The smoothed walking vector (world units; length up to 50).</summary>
    public Vector3 MoveDirection => _moveDir;

    public float AnimSpeed => _animSpeed;

    protected override void Awake()
    {
        gameManager = GameManager.IsInitialized ? GameManager.Instance : null;
        playerAnimator = GetComponentInChildren<Animator>(true);
        cameraMain = Camera.main;
        _animSpeedHash = AnimSpeedHash;
    }

    protected override void OnEnable()
    {
        // Enabling the component again lifts an earlier CanMove = false.
        canMove = true;
    }

    protected override void Start()
    {
        Initialize();
    }

    private void Initialize()
    {
        transform.rotation = Quaternion.Identity;
        if (transform.childCount > PlayerLayout.BodyIndex)
        {
            var first = transform.GetChild(PlayerLayout.BodyIndex);
            first.localPosition = Vector3.Zero;
            first.localRotation = Quaternion.Identity;
        }

        // Without a UI manager or a registered rocker panel, the pose is still reset but no input
        // callback is attached.
        if (gameManager == null || gameManager.uiManager is null)
        {
            return;
        }

        if (!gameManager.uiManager.dic_UIOb.TryGetValue(MoveRockerPanel.name, out var rocker))
        {
            return;
        }

        moveRockerObject = rocker;
        moveControllerBehavior = UIMethod.AddOrGetComponent<MoveControllerBehavior>(rocker, null);
        moveControllerBehavior.OnInput(FingerInput);
        _moveDir = Vector3.Zero;
    }

    public void FingerInput(Vector2 inputDir)
    {
        if (cameraMain == null)
        {
            cameraMain = Camera.main;
        }

        // Only the camera's yaw is used, so its pitch cannot tilt the walk off the ground plane.
        // With no camera, yaw is 0 and stick up means world +Z.
        float yaw = cameraMain != null ? cameraMain.transform.localEulerAngles.Y : 0f;
        var target = Rotation.Euler(0f, yaw, 0f).Rotate(new Vector3(inputDir.X, 0f, inputDir.Y));
        float dt = Time.deltaTime;
        // Closes a share of the gap per call: at dt 0.02 it is 0.2, so a target 50 long gives 10
        // from rest, then 18. The clamp stops a long frame from overshooting.
        _moveDir += (target - _moveDir) * Mathf.Clamp01(dt * 10f);
        float length = _moveDir.Length();
        _animSpeed = length / 98f;
        playerAnimator?.SetFloat(_animSpeedHash, canMove ? _animSpeed : 0f);
        // A near-zero vector has no usable direction, so the last facing is kept.
        if (length > 0.01f)
        {
            var look = Rotation.LookRotation(_moveDir, Vector3.UnitY);
            transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, look, Mathf.Clamp01(dt * 10f)));
        }

        if (length > 50f)
        {
            _moveDir = _moveDir / length * 50f;
        }
    }

    protected override void FixedUpdate()
    {
        // 0.05 corresponds to a vector length of 4.9 (4.9 / 98); below that the character stands
        // still.
        if (_animSpeed > 0.05f && canMove)
        {
            var position = transform.position;
            transform.position = Walkable(position, position + (_moveDir * Time.deltaTime * MoveSpeed));
        }
    }

    /// <summary>The creature keeps to the streets: a step into a building slides along it, and the map's edge holds.</summary>
    private static Vector3 Walkable(Vector3 from, Vector3 to)
    {
        var grid = Engine.TryGetModule<NavigationSystem>()?.grid;
        // A start that is already blocked lets the step through, so the character can walk out
        // instead of being stuck.
        if (grid is null || grid.IsWalkable(to) || !grid.IsWalkable(from))
        {
            return to;
        }

        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (grid.IsWalkable(alongX))
        {
            return alongX;
        }

        var alongZ = new Vector3(from.X, to.Y, to.Z);
        // With both slides blocked, as in a corner, the character stays put.
        return grid.IsWalkable(alongZ) ? alongZ : from;
    }
}
