using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Battle.Ui;

/// <summary>
/// The arena map on which the missile storm's user taps the point to strike: the robots shown as
/// coloured marks, one choice per showing, or a cancel.
/// </summary>
public sealed class MapSelectionControl : Behaviour
{
    public delegate void MapSelectionAction(Vector3 selectedPosition);

    public static event MapSelectionAction? OnSelected;
    public static event MapSelectionAction? OnCancel;

    /// <summary>Height the chosen point is given; the storm drops from its own.</summary>
    public const float ChosenHeight = 500f;

    /// <summary>Delay between the tap and the panel closing, so the player sees the mark.</summary>
    public const float CloseDelay = 0.25f;

    public static readonly Color OwnTeamColor = new(0f, 0f, 1f, 1f);
    public static readonly Color EnemyColor = new(1f, 0f, 0f, 1f);
    public static readonly Color OwnRobotColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public Vector3 pos;
    public RectTransform? mapTrans;
    public RectTransform? selectedIcon;
    public readonly List<Image> robotMapIndies = new();
    public Vector2 mapRectSize = new(289.95f, 272.46f);
    public float mapSizeX = 500f;
    public float mapSizeY = 500f;
    public Vector2 targetOffset = new(1f, 1f);
    public bool isSelected;
    public bool mapClicked;
    public Vector2 mapCoef2Vec;
    public Vector2 mapCoef2Vec2;

    /// <summary>The panel's root, shown and hidden as a whole.</summary>
    public GameObject? panel;

    protected override void Awake() => computeCoefs();

    /// <summary>World units per map unit and back; again whenever the arena's extent is set.</summary>
    public void computeCoefs()
    {
        mapCoef2Vec = new Vector2(mapSizeX / mapRectSize.X, mapSizeY / mapRectSize.Y);
        mapCoef2Vec2 = new Vector2(mapRectSize.X / mapSizeX, mapRectSize.Y / mapSizeY);
    }

    /// <summary>The arena's extent in world units, read when the map is shown; the battle camera rig's by default.</summary>
    public static Func<Vector2?> arenaSize = () =>
        GameObject.FindObjectOfType<CameraControl>() is { } c ? new Vector2(c.mapSizeX, c.mapSizeY) : null;

    public void show()
    {
        if (arenaSize() is { X: > 0f, Y: > 0f } size)
        {
            (mapSizeX, mapSizeY) = (size.X, size.Y);
            computeCoefs();
        }
        isSelected = false;
        mapClicked = false;
        selectedIcon?.GameObject.SetActive(false);
        CancelInvoke(nameof(selectAndClose));
        (panel ?? GameObject).SetActive(true);
    }

    public bool isShown => (panel ?? GameObject).ActiveInHierarchy;

    private void hide() => (panel ?? GameObject).SetActive(false);

    protected override void Update()
    {
        if (!isShown) return;
        updateIndicators();
        if (!Input.GetMouseButtonDown(0) && Input.TouchCount == 0) return;
        if (Input.GetMouseButtonDown(0)) screenTap(Input.MousePosition);
        else
        {
            foreach (var t in Input.Touches)
                if (screenTap(t.Position)) break;
        }
    }

    /// <summary>A tap at a screen point: a choice when it lies on the map; true when it did.</summary>
    public bool screenTap(Vector2 screen)
    {
        if (mapTrans is null || !mapTrans.ScreenPointToLocal(screen, out var local) || !mapTrans.Rect.Contains(local)) return false;
        chooseLocal(local);
        return true;
    }

    /// <summary>A point of the map in its own units (origin at its centre): the first one of a showing wins.</summary>
    public void chooseLocal(Vector2 local)
    {
        mapClicked = true;
        if (isSelected) return;
        isSelected = true;
        pos = toWorld(local);
        if (selectedIcon is not null)
        {
            selectedIcon.AnchoredPosition = local;
            selectedIcon.GameObject.SetActive(true);
        }
        Invoke(nameof(selectAndClose), CloseDelay);
    }

    public Vector3 toWorld(Vector2 local) =>
        new(local.X * mapCoef2Vec.X * targetOffset.X, ChosenHeight, local.Y * mapCoef2Vec.Y * targetOffset.Y);

    public Vector2 toMap(Vector3 world) => new(world.X * mapCoef2Vec2.X, world.Z * mapCoef2Vec2.Y);

    public void selectAndClose()
    {
        OnSelected?.Invoke(pos);
        hide();
    }

    public void cancelButtonClick()
    {
        CancelInvoke(nameof(selectAndClose));
        OnCancel?.Invoke(Vector3.Zero);
        hide();
    }

    /// <summary>Bound to the map itself; the choice is read from the pointer each frame instead.</summary>
    public void OnMapClick() { }

    private void updateIndicators()
    {
        var match = RobotMatch.current;
        var players = match?.sessionPlayers;
        var me = match?.myPlayer;
        for (var i = 0; i < robotMapIndies.Count; i++)
        {
            var mark = robotMapIndies[i];
            var pc = players is not null && i < players.Count ? players[i].pControl : null;
            if (pc is not { IsDestroyed: false })
            {
                mark.GameObject.SetActive(false);
                continue;
            }
            mark.GameObject.SetActive(true);
            var p = players![i];
            mark.Color = me is not null && p == me ? OwnRobotColor : me is not null && p.team == me.team ? OwnTeamColor : EnemyColor;
            var rect = mark.GetComponent<RectTransform>();
            if (rect is null) continue;
            rect.AnchoredPosition = toMap(pc.Transform.Position);
            rect.ZRotation = -pc.upAngle;
        }
    }
}
