using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Showroom;

/// <summary>Drives the camera slowly down the road and starts over near the far end.</summary>
public sealed class ShowroomDriver : Behaviour
{
    public float speed = 9f;
    public float height = 3.2f;
    public float pitch = 9f;
    public bool driving = true;
    private float z = -6f;

    protected override void Start() => Place();

    protected override void Update()
    {
        if (driving) z += speed * Time.deltaTime;
        if (z > ShowroomScene.RoadLength - 380f) z = -6f;
        Place();
    }

    private void Place()
    {
        float sway = MathF.Sin(z * 0.02f) * 0.8f;
        transform.SetPositionAndRotation(new Vector3(sway, height, z), QuaternionExt.Euler(pitch, sway * 2f, 0f));
    }
}

/// <summary>Sways the world bend from side to side, with a steady dip, scaled by the panel's slider.</summary>
public sealed class ShowroomBend : Behaviour
{
    public float sideways = 0.003f;
    public float dip = -0.0005f;
    public float amount = 0.7f;

    protected override void Update()
    {
        float t = Time.time;
        Shader.SetGlobalFloat(WorldBend.XBend, sideways * amount * MathF.Sin(t * 0.35f + 1.2f));
        Shader.SetGlobalFloat(WorldBend.YBend, dip * amount);
    }

    protected override void OnDestroy()
    {
        Shader.SetGlobalFloat(WorldBend.XBend, 0f);
        Shader.SetGlobalFloat(WorldBend.YBend, 0f);
    }
}

/// <summary>Turns its object slowly about the world up axis.</summary>
public sealed class ShowroomSpinner : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void Update()
        => transform.rotation = QuaternionExt.AngleAxis(degreesPerSecond * Time.deltaTime, Vector3.UnitY) * transform.rotation;
}
