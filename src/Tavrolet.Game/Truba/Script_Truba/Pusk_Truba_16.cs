/*
 * Spawns Truba_16 pairs from X 800, about 319 units apart at speed 110 (110 * 2.9).
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_16 : PipeSpawner
{
    public GameObject Truba_16 = null!;

    static readonly SpawnBand Band = new(X: 800, YFrom: 90, YTo: -75, Z: 300, Speed: 110, Interval: 2.9f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_16;
}
