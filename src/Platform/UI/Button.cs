using System.Numerics;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>
/// Raises <see cref="OnClick"/> for a press and release on this object (or a child graphic) while interactable: its own
/// <see cref="Interactable"/> flag and every canvas group above. Needs a raycast-target graphic on itself or below.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector2? _scaleBeforePress;

    public bool Interactable { get; set; } = true;

    /// <summary>Local scale factor while pressed (1 = no feedback).</summary>
    public float PressedScale { get; set; } = 1f;

    public event Action? OnClick;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(SceneObject);

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Raises the click as if tapped (ignores interactability, like invoking the event directly).</summary>
    public void Click() => Raise();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && PressedScale != 1f)
        {
            _scaleBeforePress = Node.LocalScale;
            Node.LocalScale = Node.LocalScale * PressedScale;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => RestoreScale();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Raise();
        }
    }

    protected internal override void OnDisable() => RestoreScale();

    private void RestoreScale()
    {
        if (_scaleBeforePress is { } s)
        {
            _scaleBeforePress = null;
            Node.LocalScale = s;
        }
    }

    private void Raise()
    {
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Click handler of \"{Name}\" failed: {e.Message}", e);
        }
    }
}
