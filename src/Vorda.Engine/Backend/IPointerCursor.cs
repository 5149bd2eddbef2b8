using Vorda.Engine.Ui;

namespace Vorda.Engine.Backend;

/// <summary>The system pointer of the window. The runtime calls it only when the wanted shape changes.</summary>
public interface IPointerCursor
{
    void Show(PointerShape shape);
}
