using Tavrolet.Engine;

namespace Tavrolet.Game;

public sealed partial class Script_Game
{
    /// <summary>The spawner of a window, picked from the controller's fields.</summary>
    public delegate GameObject SpawnerField(Script_Game game);

    /// <summary>A spawner is on while the spawn timer is in [OnAt, OffAt).</summary>
    public readonly record struct SpawnWindow(SpawnerField Spawner, int OnAt, int OffAt);

    /// <summary>
    /// One spawn schedule: an optional pre-step that lifts a low timer to the schedule's start (and
    /// switches the first level's spawner off), the windows in order, and the loop step.
    /// </summary>
    /// <remarks>
    /// The numbers are the game's pipe pattern, counted in seconds of running play. Each window gives
    /// one spawner about 100 s; the few seconds between some windows let a stretch's last pairs leave the
    /// field before the next stretch begins. B and C count in ranges of their own (from 10100 and 100000)
    /// so the timer itself says which schedule it is in, and a timer carried over from the levels before
    /// is lifted to the start of that range. After the last window a schedule loops back to a later
    /// window, not to its start: the gentle opening stretch is flown once, and a returning player
    /// continues in the part of the pattern they had reached.
    /// </remarks>
    public sealed record SpawnSchedule(
        int? LiftTo,
        SpawnWindow[] Windows,
        bool FirstWindowSwitchesOffPuskTruba1,
        int LoopAt,
        SpawnerField LoopSpawner,
        int LoopTo)
    {
        /// <summary>Levels with targets 200 to 1600; runs windows 1 to 20 once, then cycles 4 to 20.</summary>
        public static readonly SpawnSchedule A = new(
            LiftTo: null,
            Windows:
            [
                new(g => g.Pusk_Truba_1, 0, 100),
                new(g => g.Pusk_Truba_2, 103, 200),
                new(g => g.Pusk_Truba_3, 203, 300),
                new(g => g.Pusk_Truba_4, 303, 400),
                new(g => g.Pusk_Truba_5, 403, 500),
                new(g => g.Pusk_Truba_6, 503, 600),
                new(g => g.Pusk_Truba_7, 603, 700),
                new(g => g.Pusk_Truba_8, 703, 800),
                new(g => g.Pusk_Truba_9, 803, 900),
                new(g => g.Pusk_Truba_10, 905, 1000),
                new(g => g.Pusk_Truba_11, 1000, 1100),
                new(g => g.Pusk_Truba_12, 1100, 1200),
                new(g => g.Pusk_Truba_13, 1203, 1300),
                new(g => g.Pusk_Truba_14, 1302, 1400),
                new(g => g.Pusk_Truba_15, 1400, 1500),
                new(g => g.Pusk_Truba_16, 1500, 1600),
                new(g => g.Pusk_Truba_17, 1605, 1700),
                new(g => g.Pusk_Truba_18, 1700, 1800),
                new(g => g.Pusk_Truba_19, 1805, 1900),
                new(g => g.Pusk_Truba_20, 1902, 1995),
            ],
            FirstWindowSwitchesOffPuskTruba1: false,
            LoopAt: 2000, LoopSpawner: g => g.Pusk_Truba_4, LoopTo: 303);

        /// <summary>The level with target 1800; cycles windows 3 to 15.</summary>
        public static readonly SpawnSchedule B = new(
            LiftTo: 10100,
            Windows:
            [
                new(g => g.Pusk_Truba_60, 10103, 10200),
                new(g => g.Pusk_Truba_70, 10201, 10300),
                new(g => g.Pusk_Truba_80, 10301, 10400),
                new(g => g.Pusk_Truba_90, 10401, 10500),
                new(g => g.Pusk_Truba_100, 10505, 10600),
                new(g => g.Pusk_Truba_110, 10600, 10700),
                new(g => g.Pusk_Truba_120, 10700, 10800),
                new(g => g.Pusk_Truba_130, 10801, 10900),
                new(g => g.Pusk_Truba_140, 10902, 11000),
                new(g => g.Pusk_Truba_150, 11103, 11200),
                new(g => g.Pusk_Truba_160, 11200, 11300),
                new(g => g.Pusk_Truba_170, 11303, 11400),
                new(g => g.Pusk_Truba_180, 11400, 11500),
                new(g => g.Pusk_Truba_190, 11502, 11600),
                new(g => g.Pusk_Truba_200, 11601, 11697),
            ],
            FirstWindowSwitchesOffPuskTruba1: true,
            LoopAt: 11800, LoopSpawner: g => g.Pusk_Truba_80, LoopTo: 10301);

        /// <summary>The last level (target 2000); cycles windows 3 to 5.</summary>
        public static readonly SpawnSchedule C = new(
            LiftTo: 100000,
            Windows:
            [
                new(g => g.Pusk_Truba_10_1, 100000, 100200),
                new(g => g.Pusk_Truba_10_2, 100202, 100400),
                new(g => g.Pusk_Truba_10_3, 100402, 100600),
                new(g => g.Pusk_Truba_10_4, 100602, 100800),
                new(g => g.Pusk_Truba_10_5, 100803, 100997),
            ],
            FirstWindowSwitchesOffPuskTruba1: true,
            LoopAt: 101000, LoopSpawner: g => g.Pusk_Truba_10_3, LoopTo: 100402);

        /// <summary>The schedule of a level's pipe target, or null for any other target.</summary>
        public static SpawnSchedule? ForTarget(int target) => target switch
        {
            200 or 400 or 600 or 800 or 1000 or 1200 or 1400 or 1600 => A,
            1800 => B,
            2000 => C,
            _ => null,
        };
    }

    /// <summary>
    /// One walk of a schedule at timer value t: every window at or below t ends off, the window that
    /// holds t ends on, the walk stops at the first threshold above t; past the last window it loops.
    /// </summary>
    void Walk(SpawnSchedule schedule, int t)
    {
        if (schedule.LiftTo is int start && t <= start)
        {
            t = start;
            Timer_Pusk_Truba.SetInt(t);
            Pusk_Truba_1.SetActive(false);
        }
        var windows = schedule.Windows;
        for (int i = 0; i < windows.Length; i++)
        {
            var w = windows[i];
            if (t < w.OnAt) return;
            var spawner = w.Spawner(this);
            spawner.SetActive(true);
            if (i == 0 && schedule.FirstWindowSwitchesOffPuskTruba1) Pusk_Truba_1.SetActive(false);
            if (t < w.OffAt) return;
            spawner.SetActive(false);
        }
        if (t >= schedule.LoopAt)
        {
            schedule.LoopSpawner(this).SetActive(true);
            Timer_Pusk_Truba.SetInt(schedule.LoopTo);
        }
    }
}
