namespace Brindle.Attributes;

/// <summary>Editor marker on a tag string field: the field is picked from the project's tag list. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TagSelectorAttribute : Attribute
{
    /// <summary>Use the editor's plain tag drawer instead of the game's drop-down.</summary>
    public bool UseDefaultTagFieldDrawer = false;
}
