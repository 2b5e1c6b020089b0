// PageGroup: groups the elements below it: its alpha multiplies into theirs, and when it is not
// interactable or does not block raycasts, no element below it reacts to the pointer or to selection.
// Menu pages are page groups of which one is shown at a time (alpha 1, both flags on, object active).
namespace Latchwork.Engine;

public sealed class PageGroup : UIBehaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, the groups above this one do not affect it.</summary>
    public bool ignoreParentGroups;

    float keptAlpha; bool keptInteractable, keptBlocks, keptIgnore;

    internal override bool InputsChanged() =>
        alpha != keptAlpha || interactable != keptInteractable || blocksRaycasts != keptBlocks || ignoreParentGroups != keptIgnore;

    internal override void KeepInputs()
    {
        keptAlpha = alpha; keptInteractable = interactable; keptBlocks = blocksRaycasts; keptIgnore = ignoreParentGroups;
    }

    /// <summary>Shows the page: object active, alpha 1, interactable and blocking raycasts.</summary>
    public void Show()
    {
        gameObject.SetActive(true);
        blocksRaycasts = true; alpha = 1f; interactable = true;
    }

    /// <summary>Hides the page: not interactable, no raycasts, alpha 0, object inactive.</summary>
    public void Hide()
    {
        interactable = false; blocksRaycasts = false; alpha = 0f;
        gameObject.SetActive(false);
    }
}
