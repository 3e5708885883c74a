using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// Pipe pairs that have left the field, kept switched off under the pipe canvas so the next spawn
/// reuses one instead of cloning its template: steady play makes no garbage. Switched off, a pair is
/// neither found by tag, nor updated, drawn or collided with. The spawners sharing a pool have templates
/// that differ only in name.
/// </summary>
public sealed class PipePool
{
    readonly Stack<GameObject> _free = new();

    public int Count => _free.Count;

    /// <summary>
    /// A free pair as a clone of <paramref name="template"/> would be: named after it, placed at
    /// <paramref name="worldPosition"/>, last among the canvas's pairs and on; null when none is free.
    /// </summary>
    public GameObject? Take(GameObject template, Vector3 worldPosition)
    {
        if (!_free.TryPop(out var pair)) return null;
        pair.Name = template.Name;
        pair.Position = worldPosition;
        // Where a new clone would go, so pairs draw over each other as they would fresh.
        pair.SetAsLastSibling();
        pair.SetActive(true);
        return pair;
    }

    public void Return(GameObject pair)
    {
        if (!pair.activeSelf) return;
        pair.SetActive(false);
        _free.Push(pair);
    }
}
