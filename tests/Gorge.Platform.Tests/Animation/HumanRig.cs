using System.Numerics;
using Gorge.Platform.Animation;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Animation;

/// <summary>
/// A standing figure: root, "Model" with hips at 1 m, spine, head, two arms and two legs with feet, and the
/// ragdoll puppet on its own child object "Puppet" of the root, the way the soldier templates carry it.
/// </summary>
public sealed class HumanRig
{
    public HumanRig(Vector3 position)
    {
        root = new GameObject("Soldier");
        root.transform.position = position;
        model = new GameObject("Model", root.transform).transform;
        var hips = Bone("Hips", model, new Vector3(0f, 1f, 0f));
        var spine = Bone("Spine", hips, new Vector3(0f, 0.45f, 0f));
        Bone("Head", spine, new Vector3(0f, 0.35f, 0f));
        var armL = Bone("ArmL", spine, new Vector3(-0.25f, 0.25f, 0f));
        Bone("HandL", armL, new Vector3(0f, -0.5f, 0f));
        var armR = Bone("ArmR", spine, new Vector3(0.25f, 0.25f, 0f));
        Bone("HandR", armR, new Vector3(0f, -0.5f, 0f));
        var legL = Bone("LegL", hips, new Vector3(-0.12f, -0.05f, 0f));
        Bone("FootL", legL, new Vector3(0f, -0.9f, 0f));
        var legR = Bone("LegR", hips, new Vector3(0.12f, -0.05f, 0f));
        Bone("FootR", legR, new Vector3(0f, -0.9f, 0f));
        pupOb = new GameObject("Puppet", root.transform);
        puppet = pupOb.AddComponent<RagdollPuppet>();
        puppet.targetRoot = model;
    }

    public GameObject root { get; }

    public Transform model { get; }

    public GameObject pupOb { get; }

    public RagdollPuppet puppet { get; }

    public List<Transform> all { get; } = new();

    public Dictionary<Transform, (Vector3 position, Quaternion rotation)> Pose()
    {
        var pose = new Dictionary<Transform, (Vector3, Quaternion)>();
        foreach (var bone in all)
        {
            pose[bone] = (bone.localPosition, bone.localRotation);
        }

        return pose;
    }

    private Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = local;
        all.Add(t);
        return t;
    }
}
