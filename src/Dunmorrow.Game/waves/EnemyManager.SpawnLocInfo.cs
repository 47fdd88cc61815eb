namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    /// <summary>
    /// A spawn point relative to the truck: the bear appears <see cref="startX"/> metres behind it and
    /// <see cref="startZ"/> across, on the left verge (-1), the road (0) or the right verge (1), and
    /// first steers toward <see cref="targetZ"/>.
    /// </summary>
    public sealed class SpawnLocInfo
    {
        public int startSide;
        public float startX;
        public float startZ;
        public float targetZ;

        public SpawnLocInfo() { }

        public SpawnLocInfo(float x, float z, float tz, int side)
        {
            startX = x;
            startZ = z;
            targetZ = tz;
            startSide = side;
        }
    }
}
