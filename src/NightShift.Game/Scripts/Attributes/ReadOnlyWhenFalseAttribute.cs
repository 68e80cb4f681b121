namespace Brindle.Attributes;

/// <summary>Editor marker: the field is shown read-only while the named bool field of the same component is false. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyWhenFalseAttribute(string conditionField) : Attribute
{
    public string conditionField = conditionField;
}
