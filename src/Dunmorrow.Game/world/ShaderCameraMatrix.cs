using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Before its camera gathers what it sees, publishes the camera's matrices as the global
/// shader matrices "_Camera2World" and "_World2Camera", for shaders that bend in camera space.</summary>
public class ShaderCameraMatrix : Behaviour
{
    public const string CameraToWorld = "_Camera2World";
    public const string WorldToCamera = "_World2Camera";

    private Camera? cam;
    private readonly Action<Camera> beforeCull;

    public ShaderCameraMatrix() => beforeCull = Publish;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (cam is not null) cam.beforeCull += beforeCull;
    }

    protected override void OnDisable()
    {
        if (cam is not null) cam.beforeCull -= beforeCull;
    }

    private static void Publish(Camera c)
    {
        Shader.SetGlobalMatrix(CameraToWorld, c.cameraToWorldMatrix);
        Shader.SetGlobalMatrix(WorldToCamera, c.worldToCameraMatrix);
    }
}
