/*
 * Pointer and selection events only set a shared flag; Update turns it into motion by running a
 * clock up or down and placing the rectangle between two positions fixed in Start. Position
 * depends on the clock alone, so reversing midway continues from the current place without a jump.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Core;

namespace Kavel.Game.Ui;

/// <summary>Nudges a button by <see cref="overPos"/> while it is hovered or selected, easing over 0.2 s of real time.</summary>
public sealed class ButtonAnimation : Behaviour, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public const float lerpTime = 0.2f;

    /// <summary>Offset of the anchored position while over, canvas units.</summary>
    public Vector2 overPos = new(12f, 0f);

    /// <summary>Authored but not applied.</summary>
    public Vector2 overScale = Vector2.One;

    private RectTransform? myTransform;
    private Vector2 startPos, targetPos;
    private Vector3 startScale;
    /// <summary>
    /// Seconds of travel, from 0 (at rest) to lerpTime (fully over); leaving after 0.05 s takes
    /// 0.05 s to return.
    /// </summary>
    private float lerpValue;
    /// <summary>
    /// Hover and selection share this flag, so the latest event decides.
    /// </summary>
    private bool over;
    private bool started;

    public bool IsOver => over;

    protected override void Start()
    {
        myTransform = GetComponent<RectTransform>();
        startPos = myTransform?.anchoredPosition ?? Vector2.Zero;
        targetPos = startPos + overPos;
        startScale = Transform.LocalScale;
        started = true;
    }

    public void OnPointerEnter(PointerEventData eventData) => over = true;

    public void OnPointerExit(PointerEventData eventData) => over = false;

    public void OnSelect(BaseEventData eventData) => over = true;

    public void OnDeselect(BaseEventData eventData) => over = false;

    /// <summary>
    /// Leaves lerpValue as it is, so later updates ease the button back.
    /// </summary>
    protected override void OnDisable() => over = false;

    protected override void Update()
    {
        if (!started || myTransform is null)
            return;
        float before = lerpValue;
        if (over && lerpValue < lerpTime)
            lerpValue = Math.Clamp(lerpValue + Time.UnscaledDeltaTime, 0f, lerpTime);
        else if (!over && lerpValue > 0f)
            lerpValue = Math.Clamp(lerpValue - Time.UnscaledDeltaTime, 0f, lerpTime);
        // Writes only when the clock moved, so a resting button's position is not overwritten each
        // frame.
        if (lerpValue != before)
            myTransform.anchoredPosition = startPos + (targetPos - startPos) * LerpMath.Lerp(lerpValue, lerpTime, LerpType.Smooth);
    }
}
