using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its forward (z) axis. Screen points are in pixels from the
/// bottom-left corner, y up; a screen point's z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Every enabled camera.</summary>
    public static RenderRegistry<Camera> All { get; } = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 500f;

    public Color backgroundColor = new(0.62f, 0.8f, 0.95f);

    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;

    /// <summary>The first enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? any = null;
            foreach (var camera in All)
            {
                if (camera.CompareTag("MainCamera"))
                {
                    return camera;
                }

                any ??= camera;
            }

            return any;
        }
    }

    public float aspect => Screen.width / (float)Screen.height;

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var view = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
            return view;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float nx = p.X / (z * tanHalf * aspect);
        float ny = p.Y / (z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * Screen.width, (ny + 1f) * 0.5f * Screen.height, p.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = ((screen.X / Screen.width) * 2f) - 1f;
        float ny = ((screen.Y / Screen.height) * 2f) - 1f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, direction);
    }

    /// <summary>The world point at distance <paramref name="screen"/>.Z in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = ((screen.X / Screen.width) * 2f) - 1f;
        float ny = ((screen.Y / Screen.height) * 2f) - 1f;
        var local = new Vector3(nx * tanHalf * aspect * screen.Z, ny * tanHalf * screen.Z, screen.Z);
        return transform.TransformPoint(local / transform.lossyScale);
    }

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);
}
