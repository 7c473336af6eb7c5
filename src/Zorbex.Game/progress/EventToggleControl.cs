using System.Collections;
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Store;

namespace Zorbex.Game.Progress;

/// <summary>One row of the event list: the event's title, start and picture, and the ended mark.</summary>
public sealed class EventToggleControl : Behaviour
{
    public GameObject? eventOverObj;
    public Image? bgImage;
    public Text? nameText;
    public Text? startDateText;
    public EventTable? _event;
    public EventListPanelControl? elpc;
    public Toggle? toggle;

    public void init(EventTable e, EventListPanelControl list, ToggleGroup? group)
    {
        toggle ??= GameObject.GetComponent<Toggle>();
        if (toggle is not null)
        {
            toggle.Group = group;
            toggle.SetIsOnWithoutNotify(false);
            toggle.OnValueChanged.AddListener(onValueChanged);
        }
        _event = e;
        elpc = list;
        if (nameText) nameText!.Value = e.title;
        if (startDateText) startDateText!.Value = dateText(e.getStartDate());
        eventOverObj?.SetActive(e.getEndDate() < NistDate.DeviceNow);
        _pictureAsked = false;
        loadPictureOnce();
    }

    // A row made while its list is being shown may not be in the active hierarchy yet; it loads its picture
    // once it is.
    private bool _pictureAsked;

    protected override void Update() => loadPictureOnce();

    private void loadPictureOnce()
    {
        if (_pictureAsked || _event is not { iconSrc.Length: > 3 } e || !GameObject.ActiveInHierarchy) return;
        _pictureAsked = true;
        StartCoroutine(loadBgImageFromURL(e.iconSrc));
    }

    public void onValueChanged(bool isOn)
    {
        if (isOn && _event is not null) elpc?.onToggleValueChanged(_event);
    }

    public IEnumerator loadBgImageFromURL(string url)
    {
        Sprite? sprite = null;
        var load = loadPicture(url, s => sprite = s);
        while (load.MoveNext()) yield return load.Current;
        if (sprite is null || IsDestroyed || !bgImage) yield break;
        bgImage!.Sprite = sprite;
        bgImage.Color = Zorbex.Engine.Color.White;
    }

    /// <summary>The start as the device's culture writes a short date and a short time.</summary>
    public static string dateText(DateTime d) =>
        d.ToString("d", CultureInfo.CurrentCulture) + " " + d.ToString("t", CultureInfo.CurrentCulture);

    /// <summary>
    /// An event's picture, handed over as a sprite pivoted at its lower left, or none when it fails (the
    /// default stays and the reason is logged). Only pictures on our own back end are fetched: the address
    /// comes from the download, and the game does not reach out to any other host for it.
    /// </summary>
    public static IEnumerator loadPicture(string url, Action<Sprite?> done)
    {
        if (!BaseStoreButtonControl.isBackendPicture(url))
        {
            CsDebug.Log("[ZORBEX] Event picture \"" + url + "\" is not on the back end; not loaded");
            done(null);
            yield break;
        }
        if (BaseStoreButtonControl.fetchPicture(url) is not { } task)
        {
            done(null);
            yield break;
        }
        while (!task.IsCompleted) yield return null;
#pragma warning disable RS0030 // The task has ended (waited for above): reading its result does not block.
        var result = task.Status == TaskStatus.RanToCompletion ? task.Result : null;
#pragma warning restore RS0030
        if (result is not { IsSuccess: true })
        {
            CsDebug.Log("[ZORBEX] Event picture \"" + url + "\" failed: " + (result?.Error ?? task.Exception?.GetBaseException().Message ?? "no answer"));
            done(null);
            yield break;
        }
        var texture = Texture2D.FromPng(result.Bytes, out var error);
        if (texture is null)
        {
            CsDebug.Log("[ZORBEX] Event picture \"" + url + "\" is not a picture the game reads: " + error);
            done(null);
            yield break;
        }
        done(new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new System.Numerics.Vector2(0f, 0f)));
    }
}
