/*
 * Spawns Truba_150 pairs from X 400 every second, about 200 units apart at speed 200.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_150 : PipeSpawner
{
    public GameObject Truba_150 = null!;

    static readonly SpawnBand Band = new(X: 400, YFrom: 90, YTo: -75, Z: 300, Speed: 200, Interval: 1);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_150;
}
