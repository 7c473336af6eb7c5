using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Home.Hangar;

namespace Zorbex.Game.Content.Hangar;

/// <summary>The open part of the hangar screen over the model: a press lets drags turn the camera, a release checks for a tap.</summary>
public sealed class ModelTouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public ManuelRotationControl? rotation;

    public void OnPointerDown(PointerEventData eventData) => rotation?.canRotateMoto(true);

    public void OnPointerUp(PointerEventData eventData)
    {
        rotation?.canRotateMoto(false);
        rotation?.onPointerUp();
    }
}
