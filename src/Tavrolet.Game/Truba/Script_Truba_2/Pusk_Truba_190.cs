/*
 * Spawns Truba_190 pairs every 0.7 s; successive pairs at speed 110 run about 77 units apart.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_190 : PipeSpawner
{
    public GameObject Truba_190 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 70, YTo: -55, Z: 300, Speed: 110, Interval: 0.7f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_190;
}
