using Vorda.Engine.Backend;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Hosting;

/// <summary>A window pointer that keeps every shape it was given, in order.</summary>
public sealed class RecordingCursor : IPointerCursor
{
    public List<PointerShape> Shown { get; } = [];

    public void Show(PointerShape shape) => Shown.Add(shape);
}
