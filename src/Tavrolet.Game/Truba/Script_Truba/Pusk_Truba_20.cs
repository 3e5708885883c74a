/*
 * Spawns Truba_20 pairs from X 600, about 385 units apart at speed 110 (110 * 3.5).
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_20 : PipeSpawner
{
    public GameObject Truba_20 = null!;

    static readonly SpawnBand Band = new(X: 600, YFrom: 80, YTo: -80, Z: 300, Speed: 110, Interval: 3.5f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_20;
}
