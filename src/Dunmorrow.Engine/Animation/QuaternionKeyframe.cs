using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>A rotation key; rotations between keys are slerped the short way round.</summary>
[Serializable]
public struct QuaternionKeyframe
{
    public float time;
    public Quaternion value;

    public QuaternionKeyframe(float time, Quaternion value)
    {
        this.time = time;
        this.value = value;
    }

    /// <summary>A key from Euler angles in degrees.</summary>
    public QuaternionKeyframe(float time, Vector3 eulerDegrees)
    {
        this.time = time;
        value = QuaternionExt.Euler(eulerDegrees);
    }
}
