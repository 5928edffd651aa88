namespace Quellon.Core.Attributes;

/// <summary>Shows a field greyed out in the inspector. Read by editor tooling only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}

/// <summary>Draws a generic field in its simple form in the inspector. Read by editor tooling only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SimpleGenericAttribute : Attribute
{
}
