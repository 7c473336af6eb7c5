/*
 * Builds the first scene of the game in code: the object that carries the run's managers, the
 * canvas with the loading screen, and the StartSceneControl that drives them. Build makes or
 * reuses the managers first, then creates the control, and only then the panels, since each panel
 * stores its parts in the control and ties its buttons to the control's methods. The download,
 * error, login and permission panels start hidden and wait for the control to show them.
 * BuildFixedObjects can also be called by itself and returns the same object while the managers
 * exist.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Content;

/// <summary>The start scene: the managers that live for the whole run, the loading screen and its panels.</summary>
public static class StartScene
{
    /// <summary>
    /// Serves as the object's name and as the mark by which BuildFixedObjects recognises it, so
    /// renaming the object during the run would lead to a second set of managers.
    /// </summary>
    public const string FixedObjectsName = "FixedGameObjects";

    public static void Build()
    {
        var fixedObjects = BuildFixedObjects();

        var canvas = UiNode.Canvas("StartCanvas", 1280f, 720f, 0.5f);
        canvas.GameObject.AddComponent<CanvasScaleHelper>();
        ContentUi.AddLoadingBackground(canvas);

        // Needed before the panels: their callbacks write into it, and the buttons take its
        // methods as handlers.
        var control = new GameObject("StartSceneControl").AddComponent<StartSceneControl>();
        control.fixedGameObjects = fixedObjects;
        // Shown only in the first frame, so the first picture is never an empty window.
        canvas.Image("TestImage", ContentUi.Backdrop, i => { i.Fill().NoRaycast(); control.testImage = i.GameObject; });
        // Added after the first-frame picture, so the text is drawn over it.
        canvas.Text("Loading", "", 24f, t => { t.Anchor(AnchorPreset.Center).Pos(0f, -20f).Size(600f, 40f).Align(TextAnchor.MiddleCenter); control.loadingText = t.Get<Text>(); });

        canvas.Panel("DownloadContainer", d =>
        {
            d.Anchor(AnchorPreset.Center).Pos(0f, -150f).Size(640f, 150f).Rounded().Color(canvas.Theme.Panel);
            control.DownloadContainer = d.GameObject;
            d.Text("Title", "", 24f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -14f).Height(34f).Align(TextAnchor.MiddleCenter); control.downloadTitleText = t.Get<Text>(); });
            d.Panel("Progress", p =>
            {
                // Holds the bar and its text as one unit, so the control can hide the progress and
                // leave the title and the retry button in place.
                p.Anchor(AnchorPreset.Center).Pos(0f, -14f).Size(560f, 70f);
                control.procContainer = p.GameObject;
                p.Image("Track", canvas.Theme.Track, i => i.Anchor(AnchorPreset.TopStretch).Height(22f).Rounded());
                // The bar grows with the download, as far as the per cent beneath it says.
                p.Image("Fill", canvas.Theme.Accent, i =>
                {
                    i.Anchor(AnchorPreset.TopStretch).Height(22f);
                    var image = i.Get<Image>();
                    // The fill amount has an effect only on a filled image. Fill and track have
                    // the same 560 by 22 area, so an amount of 0.5 covers 280 units from one side;
                    // 0 starts it empty.
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Horizontal;
                    image.FillAmount = 0f;
                    control.downloadImg = image;
                });
                p.Text("Text", "", 20f, t => { t.Anchor(AnchorPreset.BottomStretch).Height(30f).Align(TextAnchor.MiddleCenter); control.downloadText = t.Get<Text>(); });
            });
            // Repeats the download through its own handler; the error panel's button of the same
            // name calls retryButtonClick instead. It starts hidden inside the container, so
            // showing the container doesn't show it.
            d.KeyButton("Retry", "RETRY", control.retryDownloadButtonClick, b => { b.Anchor(AnchorPreset.Bottom).Pos(0f, 18f).Size(200f, 48f); control.retryButton = b.GameObject; b.Active(false); });
            d.Active(false);
        });

        canvas.Panel("ErrorPanel", e =>
        {
            e.Fill().Color(canvas.Theme.Dim);
            control.errorPanel = e.GameObject;
            // The text keeps 90 free at the bottom for the buttons, which take 24 + 48 = 72. The
            // two dialogs below use the same measures.
            e.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(640f, 280f).Rounded().Color(canvas.Theme.Panel)
                .Text("Text", "", 24f, t => { t.Fill(30f, 90f, 30f, 30f).Align(TextAnchor.MiddleCenter); control.errorText = t.Get<Text>(); })
                .Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 24f).Height(48f).Row(24f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("Quit", "QUIT", control.quitButtonClick)
                    .KeyButton("Retry", "RETRY", control.retryButtonClick)));
            e.Active(false);
        });

        canvas.Panel("GoogleDialog", g =>
        {
            g.Fill().Color(canvas.Theme.Dim);
            control.googleDialogPanel = g.GameObject;
            // The message is fixed, so it is localized here and no reference is kept; the error
            // and permission texts start empty and are written by the control.
            g.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(640f, 280f).Rounded().Color(canvas.Theme.Panel)
                .Text("Text", "googleLoginFailedDesc", 22f, t => t.Fill(30f, 90f, 30f, 30f).Align(TextAnchor.MiddleCenter).Localized())
                .Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 24f).Height(48f).Row(24f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("Continue", "CONTINUE", control.googleDialogContinueClick)
                    .KeyButton("Login", "LOGIN", control.googleDialogLoginClick)));
            g.Active(false);
        });

        canvas.Panel("PermissionPanel", p =>
        {
            p.Fill().Color(canvas.Theme.Dim);
            control.permissionPanel = p.GameObject;
            p.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(640f, 280f).Rounded().Color(canvas.Theme.Panel)
                .Text("Text", "", 22f, t => { t.Fill(30f, 90f, 30f, 30f).Align(TextAnchor.MiddleCenter); control.permissionText = t.Get<Text>(); })
                .Panel("Buttons", row => row.Anchor(AnchorPreset.BottomStretch).Pos(0f, 24f).Height(48f).Row(24f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("CloseApp", "QUIT", control.quitButtonClick, b => { control.closeAppButton = b.GameObject; b.Active(false); })
                    .Button("Close", "OK", control.closePermissionPanel, b => control.closeButtonText = b.GameObject.GetComponentInChildren<Text>())));
            p.Active(false);
        });

        // The dialogs come after the panels on the same canvas, so they are drawn over them. The
        // log panel isn't given the canvas.
        ContentUi.AddMessageDialog(canvas);
        ContentUi.AddModalMessageDialog(canvas);
        ContentUi.AddLogPanel();
    }

    /// <summary>The managers of the whole run, made once: a second start scene in one run reuses them.</summary>
    public static GameObject BuildFixedObjects()
    {
        // Reuse needs both a living UsrDbManager and the right object name. On a second call in
        // one run the existing object is returned at once and nothing is added, so components
        // aren't doubled.
        if (UsrDbManager.instance is { } existing && existing.GameObject.Name == FixedObjectsName) return existing.GameObject;
        var go = new GameObject(FixedObjectsName);
        go.AddComponent<FxQualityControl>();
        // Kept in a variable because the frame-rate control below takes over its gamePrefs as they
        // are at that moment; GLUtils therefore has to be added first.
        var utils = go.AddComponent<GLUtils>();
        // Frame-rate boosts are asked for from every scene, so the control lives as long as the settings do.
        go.AddComponent<VariableFramerateControl>().gamePrefs = utils.gamePrefs;
        go.AddComponent<LogEventHelper>();
        go.AddComponent<UnityRemoteSettingsHelper>();
        go.AddComponent<NistDate>();
        go.AddComponent<MultiLangManager>();
        go.AddComponent<QuickTipMultiLangManager>();
        // Skins and card counts are handed over before UsrDbManager is added, so the design data
        // is in place by the time the player's data manager appears.
        var meta = go.AddComponent<MetaDataManager>();
        meta.skins = DesignAssets.loadSkins();
        meta.blueprintCounts = CardCounts.instance;
        go.AddComponent<UsrDbManager>();
        go.AddComponent<GoogleHelper>();
        go.AddComponent<FirebaseCloudMsgControl>();
        go.AddComponent<NotifManager>();
        go.AddComponent<NotifHelper>();
        return go;
    }
}
