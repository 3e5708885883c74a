/*
 * Spawns Truba_15 pairs in a narrow height band, about 66 units apart at speed 120 (120 * 0.55).
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_15 : PipeSpawner
{
    public GameObject Truba_15 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 40, YTo: -30, Z: 300, Speed: 120, Interval: 0.55f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_15;
}
