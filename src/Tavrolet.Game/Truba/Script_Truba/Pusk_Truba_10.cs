/*
 * Spawns Truba_10 pairs at mixed speeds; a 450 behind a 200 closes their 130-unit gap in 0.52 s.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_10 : PipeSpawner
{
    public GameObject Truba_10 = null!;

    static readonly SpawnBand Band = new(X: 500, YFrom: 100, YTo: -100, Z: 300, SpeedFrom: 200, SpeedTo: 450, Interval: 0.65f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_10;
}
