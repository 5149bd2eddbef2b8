using Vorda.Engine.Core;
using Vorda.Engine.Input;

namespace Vorda.Game.Ui;

/// <summary>A tap on a popup's dimmed backdrop, beside its panel.</summary>
public sealed class TapOutside : Component, IPointerClickHandler
{
    public Action? tapped;

    public void OnPointerClick(PointerEvent e) => tapped?.Invoke();
}
