namespace Zorbex.Game.Social;

/// <summary>A panel that takes the flag a <see cref="FlagButtonControl"/> was tapped for.</summary>
public interface FlagSelectionInterface
{
    void onFlagSelected(int index);
}
