using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>Pulses a material's "_Glow" between <see cref="cadd"/> and <see cref="cadd"/> +
/// <see cref="multiplier"/> with a period of 2π game seconds: (sin t + 1) / 2 × multiplier + cadd.</summary>
public class SetGlowIntensity : Behaviour
{
    public float multiplier;
    public float cadd;
    public Material? mat;

    protected override void Update()
    {
        if (mat is null) return;
        mat.SetFloat("_Glow", (MathF.Sin(Time.time) + 1f) * 0.5f * multiplier + cadd);
    }
}
