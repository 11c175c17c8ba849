using System.Numerics;
using Engine.Core;

namespace Game.Ui.Common;

/// <summary>
/// The tutorial dialog popup every guided step uses (template "TutorDialogPopup"): a dark layer, an
/// optional message box, a picture of the control to press drawn above the dark layer, and pointers.
/// Positions are in the popup canvas: origin at its centre, in its layout units. A step opens it,
/// sets its dialog, clone and pointers, and calls <see cref="SetClickAction"/> last, in the frame it opened.
/// </summary>
public interface ITutorDialogPopup
{
    /// <summary>Shadow layer of size zero; message box and pointers hidden.</summary>
    void InitialSetup();

    /// <summary>Shows the message box at <paramref name="dialogObjPos"/> with a localized text.</summary>
    void SetDialog(string msg, Vector2 dialogObjPos);

    /// <summary>Places the dark layer's cut-out.</summary>
    void SetShadowLayer(Vector2 pos, Vector2 deltaSize);

    /// <summary>Where a control of another screen lies in the popup canvas (z is 0).</summary>
    Vector3 ConvertTutorElementPosition(Node targetObj);

    /// <summary>A picture of <paramref name="targetObj"/> at <paramref name="targetObjPos"/>, above the dark layer; it takes no input.</summary>
    Node CloneTutorElement(Node targetObj, Vector3 targetObjPos);

    /// <summary>
    /// Shows the pointers: circle and square click targets, hand, arrow and drag hints. Rotations are in
    /// degrees, added to each pointer's own; a scale left at zero means (1, 1).
    /// </summary>
    void SetPointer(bool circleOn, Vector3 circlePos, Vector2 circleScale = default,
        bool squareOn = false, Vector3 squarePos = default, Vector2 squareScale = default,
        bool handOn = false, Vector3 handPos = default, float handRotation = 0, Vector2 handScale = default,
        bool arrowOn = false, Vector3 arrowPos = default, float arrowRotation = 0, Vector2 arrowScale = default,
        bool dragOn = false, Vector3 dragaPos = default, float dragRotation = 0, Vector2 dragScale = default);

    /// <summary>
    /// Binds the step's action: a tap on a shown click target closes the popup and runs it; with
    /// <paramref name="ForceUsingBackgroundBtn"/>, or with no click target shown, a tap anywhere runs it and closes.
    /// </summary>
    void SetClickAction(Action? actionCallback, bool ForceUsingBackgroundBtn);

    void OnClose();
}
