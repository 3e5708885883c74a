namespace Tavrolet.GameServer.Features;

/// <summary>Counters stop at the ends of int instead of wrapping round.</summary>
static class Saturating
{
    public static int Add(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);
}
