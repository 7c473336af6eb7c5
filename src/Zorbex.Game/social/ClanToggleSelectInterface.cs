namespace Zorbex.Game.Social;

/// <summary>A panel that builds a list of clan or member rows: the row whose toggle turned on tells it its index.</summary>
public interface ClanToggleSelectInterface
{
    void OnSelected(int listIndex);
}
