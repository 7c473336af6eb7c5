using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;

namespace Zorbex.Game.Social;

/// <summary>
/// The home's flag picker: every flag, three to a row, flag 230 first. A tap stores the flag in the
/// record, saves, tells the screens that show the player's flag and closes the picker.
/// </summary>
public sealed class FlagPanelControl : Behaviour, FlagSelectionInterface
{
    public delegate void FlagPanelActions();

    public const int PerRow = 3;

    /// <summary>The flag that leads the grid; flag 0 takes its place.</summary>
    public const int FirstFlag = 230;

    public static FlagPanelActions? OnFlagSelected;

    /// <summary>The flags the grid shows, in flag-number order (tests give fewer).</summary>
    public static Func<IReadOnlyList<Sprite?>> loadFlags = MainMenuManager.flagSprites;

    public RectTransform? content;

    /// <summary>Makes an empty row under the content.</summary>
    public Func<RectTransform, RectTransform>? flagRowPrefab;

    /// <summary>Makes a flag button in a row.</summary>
    public Func<RectTransform, FlagButtonControl>? flagButtonPrefab;

    public readonly List<FlagButtonControl> buttons = new();
    public int rowCount;

    private bool _prepared;

    protected override void OnEnable()
    {
        if (!_prepared) prepareList();
    }

    /// <summary>The flag at grid position <paramref name="position"/>: 230 and 0 change places when there are that many flags.</summary>
    public static int flagAt(int position, int flagCount)
    {
        if (flagCount <= FirstFlag) return position;
        return position == 0 ? FirstFlag : position == FirstFlag ? 0 : position;
    }

    public static int rowsFor(int flagCount) => (flagCount + PerRow - 1) / PerRow;

    public void prepareList()
    {
        if (_prepared || content is null || flagRowPrefab is null || flagButtonPrefab is null) return;
        _prepared = true;
        var flags = loadFlags();
        RectTransform? row = null;
        for (var i = 0; i < flags.Count; i++)
        {
            if (i % PerRow == 0)
            {
                row = flagRowPrefab(content);
                rowCount++;
            }
            var button = flagButtonPrefab(row!);
            button.flagText?.GameObject.SetActive(false);
            var n = flagAt(i, flags.Count);
            button.init(n, this);
            if (button.flagImage) button.flagImage!.Sprite = flags[n];
            buttons.Add(button);
        }
    }

    public void onFlagSelected(int index)
    {
        if (UsrDbManager.instance is { } db)
        {
            db.usrTable.flagId = index;
            db.Save();
        }
        CsDebug.Log("Flag index :" + index);
        OnFlagSelected?.Invoke();
        GameObject.SetActive(false);
    }

    public void close() => GameObject.SetActive(false);
}
