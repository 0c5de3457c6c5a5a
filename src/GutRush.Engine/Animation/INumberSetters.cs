namespace GutRush.Engine;

/// <summary>
/// A component that hands out the setters of its animated numbers itself. A clip's number tracks then bind
/// to plain delegates: otherwise each setter is compiled when first bound, which the first level load pays for.
/// </summary>
public interface INumberSetters
{
    /// <summary>The setter of <paramref name="member"/> (as a clip names it), or null to leave the member to the general rule.</summary>
    static abstract Action<Component, float>? NumberSetter(string member);
}
