namespace Zorbex.Game.Home.Guns;

// What the gun list hears while it is shown: a blueprint order finished at once, and the gun upgrade panel's result.
public sealed partial class GunListPanelControl
{
    private void subscribe()
    {
    }

    private void unsubscribe()
    {
    }
}
