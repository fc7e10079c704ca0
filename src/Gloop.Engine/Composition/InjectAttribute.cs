namespace Gloop.Engine.Composition;

/// <summary>
/// Marks a field, property or constructor parameter that the container fills. Fields may be
/// private and may be declared on a base class. With <see cref="Id"/> only the binding made with
/// that id answers; with <see cref="Optional"/> a missing binding leaves the member as it was.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    public string? Id { get; init; }

    public bool Optional { get; init; }
}
