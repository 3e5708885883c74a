/*
 * Spawns Truba_5 pairs at mixed speeds; a 350 behind a 150 closes their 120-unit gap in 0.6 s.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed class Pusk_Truba_5 : PipeSpawner
{
    public GameObject Truba_5 = null!;

    static readonly SpawnBand Band = new(X: 800, YFrom: 100, YTo: -100, Z: 300, SpeedFrom: 150, SpeedTo: 350, Interval: 0.8f);
    public override SpawnBand Constants => Band;
    public override GameObject Template => Truba_5;
}
