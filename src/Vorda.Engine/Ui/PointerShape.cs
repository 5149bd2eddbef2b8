namespace Vorda.Engine.Ui;

/// <summary>The pointer's look: what a press at this place would do.</summary>
public enum PointerShape
{
    Arrow,
    /// <summary>Over a control that takes a click.</summary>
    Hand,
    /// <summary>Over text that can be edited.</summary>
    Text,
}

/// <summary>
/// A control that asks for a pointer shape while the pointer is over it. The nearest one on the
/// object under the pointer or its parents decides, as for a click.
/// </summary>
public interface IPointerShapeSource
{
    PointerShape PointerShape { get; }
}
