using Vorda.Engine.Core;

namespace Vorda.Engine.Ui;

/// <summary>Sets the opacity of a whole subtree, and whether it takes pointer input.</summary>
public sealed class FadeGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when this or any enclosing fade group turns interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<FadeGroup>() is { Interactable: false }) return false;
        return true;
    }
}
