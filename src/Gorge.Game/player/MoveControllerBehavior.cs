using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Input;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Player;

/// <summary>
/// The floating joystick: the base appears under the touch-down point, the knob follows the finger within
/// <see cref="Radius"/> canvas units and the base creeps after a finger dragged further out. Every frame the
/// listeners get the finger's offset from the base (canvas units, unclamped; zero while no finger is down).
/// Keys and a gamepad steer through the same offset, as a knob held at that tilt of the ring, and the
/// on-screen joystick hides while they do; they steer only while the HUD is in front.
/// </summary>
public sealed class MoveControllerBehavior : Behaviour
{
    /// <summary>The knob's ring, in canvas units.</summary>
    public const float Radius = 98f;

    /// <summary>How fast the base drifts after a finger outside the ring.</summary>
    public const float FollowSpeed = 1f;

    public RectTransform? rockerCircle;
    public RectTransform? rockerCenter;
    public RectTransform? rockerCenterClone;

    private Vector3 _downPos;
    private bool _down;
    private Action<Vector2>? _onFingerInput;
    private bool _keysSteering;

    /// <summary>The touch-down point in pixels, drifting after the finger.</summary>
    public Vector3 DownPosition => _downPos;

    public bool IsDown => _down;

    /// <summary>True while keys or a gamepad steer (the on-screen joystick is hidden).</summary>
    public bool IsKeysSteering => _keysSteering;

    public void OnInput(Action<Vector2> action) => _onFingerInput += action;

    public void MoveRockerRender(bool isshow)
    {
        rockerCircle?.gameObject.SetActive(isshow);
        rockerCenterClone?.gameObject.SetActive(isshow);
    }

    protected override void Awake()
    {
        var circle = transform.Find(MoveRockerLayout.Ring);
        rockerCircle = circle?.GetComponent<RectTransform>();
        if (circle is not null && circle.childCount > MoveRockerLayout.KnobIndex)
        {
            rockerCenter = circle.GetChild(MoveRockerLayout.KnobIndex).GetComponent<RectTransform>();
        }

        if (rockerCenter != null)
        {
            var clone = GameObject.Instantiate(rockerCenter.gameObject, transform);
            clone.name = "MoveControllerFinger";
            rockerCenterClone = clone.GetComponent<RectTransform>();
            var image = clone.GetComponent<Image>();
            if (image != null)
            {
                image.color = new Color(1f, 1f, 1f, 0f);
                image.raycastTarget = false;
            }
        }

        MoveRockerRender(false);
    }

    protected override void Update()
    {
        // A press on a button or a panel belongs to the UI; only one on the open city starts the joystick.
        if (Input.GetMouseButtonDown(0) && !EventSystem.current.pressTakenByUi)
        {
            _down = true;
            _downPos = Input.mousePosition;
            if (rockerCircle != null)
            {
                rockerCircle.anchoredPosition = ToolsContainer.ScreenToUGUI(_downPos);
            }

            MoveRockerRender(true);
        }

        if (Input.GetMouseButtonUp(0))
        {
            _down = false;
            MoveRockerRender(false);
        }

        var steering = GameSession.HudInFront ? SteeringInput.Read() : Vector2.Zero;
        if (steering != Vector2.Zero)
        {
            _keysSteering = true;
            MoveRockerRender(false);
            _onFingerInput?.Invoke(steering * Radius);
            return;
        }

        if (_keysSteering)
        {
            // A finger still down takes over again where it is.
            _keysSteering = false;
            MoveRockerRender(_down);
        }

        if (!_down)
        {
            _onFingerInput?.Invoke(Vector2.Zero);
            return;
        }

        var pointer = Input.mousePosition;
        var basePos = ToolsContainer.ScreenToUGUI(_downPos);
        var fingerPos = ToolsContainer.ScreenToUGUI(pointer);
        if (rockerCircle != null)
        {
            rockerCircle.anchoredPosition = basePos;
        }

        if (rockerCenterClone != null)
        {
            rockerCenterClone.anchoredPosition = fingerPos;
        }

        // The knob sits under the finger: its offset from the base's centre.
        var offset = fingerPos - basePos;
        var knob = offset;
        if (offset.Length() > Radius)
        {
            knob = offset.Normalized() * Radius;
            _downPos += (pointer - _downPos) * Mathf.Clamp01(Time.deltaTime * FollowSpeed);
        }

        if (rockerCenter != null)
        {
            rockerCenter.anchoredPosition = knob;
        }

        _onFingerInput?.Invoke(offset);
    }
}
