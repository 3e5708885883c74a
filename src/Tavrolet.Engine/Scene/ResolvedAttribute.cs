namespace Tavrolet.Engine;

/// <summary>
/// Marks a component field the scene fills from its services just before the component's Awake, so a
/// component states what it needs instead of asking for it later:
/// <c>[Resolved] ICredentialStore Credentials = null!;</c>. A required service the host did not supply
/// is a set-up fault and stops the component from waking; <see cref="Optional"/> ones stay null.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResolvedAttribute : Attribute
{
    /// <summary>The platform may lack this service; the component copes with null.</summary>
    public bool Optional { get; init; }
}
