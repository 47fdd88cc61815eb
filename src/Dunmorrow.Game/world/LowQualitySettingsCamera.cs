using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Keeps a camera's world rotation as it was before its first frame, whatever its parents or
/// animations do.</summary>
public class LowQualitySettingsCamera : Behaviour
{
    public Quaternion cachedRotation = Quaternion.Identity;

    protected override void Start() => cachedRotation = transform.rotation;

    protected override void LateUpdate() => transform.rotation = cachedRotation;
}
