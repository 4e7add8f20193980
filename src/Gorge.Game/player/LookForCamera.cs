/*
 * Caches the main camera and rebuilds the object's rotation from it at each update, overwriting
 * any rotation set elsewhere.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Player;

/// <summary>Turns its object so that its forward axis follows the main camera's up vector.</summary>
public sealed class LookForCamera : Behaviour
{
    private Camera? _camera;

    public bool reverse;

    public void GetCamera() => _camera = Camera.main;

    protected override void Start()
    {
        // A value set before Start is lost; set it afterwards.
        reverse = false;
        _camera = Camera.main;
    }

    protected override void Update()
    {
        // A camera found here is used from the next update; until then the rotation stays.
        if (_camera == null)
        {
            _camera = Camera.main;
            return;
        }

        var up = _camera.transform.up;
        var direction = reverse ? -up : up;
        transform.rotation = Rotation.FromToRotation(Vector3.UnitZ, direction);
    }
}
