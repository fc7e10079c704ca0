using Gloop.Engine.Scene;

namespace Gloop.Engine.UI;

/// <summary>
/// Settings for a whole branch of UI: its opacity, whether its buttons and sliders respond, and
/// whether it catches pointers at all. Nested groups multiply their alpha and combine their flags,
/// unless a group ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through the branch to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Sets alpha and both flags at once: shown and live, or hidden and inert.</summary>
    public void Show(bool visible)
    {
        Alpha = visible ? 1f : 0f;
        Interactable = visible;
        BlocksRaycasts = visible;
    }

    /// <summary>Whether the groups above (and on) <paramref name="obj"/> let it be interacted with.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.Interactable) return false;
                    if (group.IgnoreParentGroups) return true;
                }
            }
        }

        return true;
    }
}
