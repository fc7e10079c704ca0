namespace Gloop.Game.UI.PopUps;

/// <summary>Marks a field that holds a pop-up of <see cref="BaseType"/>, for tools that list authored fields. No effect in play.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PopUpAttribute(Type baseType) : Attribute
{
    public Type BaseType { get; } = baseType;
}

/// <summary>Marks a field shown only while the bool field named <see cref="BoolName"/> is set (a <c>_use...</c> flag). No effect in play.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DropdownAttribute(string boolName) : Attribute
{
    public string BoolName { get; } = boolName;
}

/// <summary>Marks a field whose value names a type derived from <see cref="Type"/>. No effect in play.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TypeFieldAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
