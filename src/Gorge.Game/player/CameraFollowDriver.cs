using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Game.Player;

/// <summary>
/// Eases the camera toward the target plus <see cref="followOffset"/>. Each "Bigger" level has its own camera
/// placement: <see cref="SetCameraPos"/> steps from the previous level's placement to the new one.
/// </summary>
public sealed class CameraFollowDriver : Behaviour
{
    public CameraFollowMode followMode = CameraFollowMode.EveryFrame;
    public Transform? cameraTrans;
    public Transform? followTarget;
    public Vector3 followOffset;
    public float followSpeed = 5f;

    /// <summary>Authoring input: the camera's world position for each level.</summary>
    public List<Vector3> posContainer = new();

    /// <summary>Per-level displacement from the authoring position (what play uses).</summary>
    public List<Vector3> posOffSetContainer = new();

    protected override void Awake()
    {
        if (cameraTrans is null)
        {
            cameraTrans = transform;
        }
    }

    protected override void Update()
    {
        if (followMode == CameraFollowMode.EveryFrame)
        {
            FollowTarget(Time.deltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (followMode == CameraFollowMode.EveryPhysicsStep)
        {
            FollowTarget(Time.deltaTime);
        }
    }

    protected override void LateUpdate()
    {
        if (followMode == CameraFollowMode.AfterFrame)
        {
            FollowTarget(Time.deltaTime);
        }
    }

    private void FollowTarget(float elapsed)
    {
        if (cameraTrans is null || followTarget == null)
        {
            return;
        }

        var position = cameraTrans.position;
        var wanted = followTarget.position + followOffset;
        cameraTrans.position = position + ((wanted - position) * Math.Clamp(followSpeed * elapsed, 0f, 1f));
    }

    /// <summary>Steps the camera from level <paramref name="_index"/> − 1's placement to this level's and re-takes the offset.
    /// Levels past the last authored placement keep the last one.</summary>
    public void SetCameraPos(int _index)
    {
        if (cameraTrans is null || posOffSetContainer.Count == 0)
        {
            GetFollowOffset();
            return;
        }

        int last = posOffSetContainer.Count - 1;
        int index = Math.Clamp(_index, 0, last);
        int previous = Math.Clamp(_index - 1, 0, last);
        var position = cameraTrans.position + posOffSetContainer[index];
        if (_index > 0)
        {
            position -= posOffSetContainer[previous];
        }

        cameraTrans.position = position;
        GetFollowOffset();
    }

    public void GetFollowOffset()
    {
        if (cameraTrans is null || followTarget == null)
        {
            return;
        }

        followOffset = cameraTrans.position - followTarget.position;
    }

    /// <summary>Authoring aid: appends each authored position minus the camera's current position.</summary>
    public void GetFollowOffset2()
    {
        var here = (cameraTrans ?? transform).position;
        foreach (var p in posContainer)
        {
            posOffSetContainer.Add(p - here);
        }
    }
}
