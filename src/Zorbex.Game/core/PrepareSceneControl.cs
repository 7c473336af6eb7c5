using System.Collections;
using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core;

/// <summary>
/// "PrepareScene": fills the design tables and the post-effect profiles, starts the mixer, then loads
/// "HomeScene". A step that fails shows the retry panel instead of leaving the player on a dead screen.
/// </summary>
public sealed class PrepareSceneControl : Behaviour
{
    public GameObject? errorPanel;
    public Text? errorText;

    /// <summary>Where the post-effect profiles come from; when none is assigned, the run's catalogue.</summary>
    public static IContentCatalog? catalog;

    protected override void Start() => StartCoroutine(prepare());

    private IEnumerator prepare()
    {
        errorPanel?.SetActive(false);
        var meta = MetaDataManager.instance;
        var prefs = GLUtils.instance?.gamePrefs;
        var source = catalog ?? BackendServices.Current?.Content;
        Task work;
        try
        {
            var fill = meta is null ? Task.FromException(new InvalidOperationException("no design data manager")) : meta.fillDictionaies();
            var volumes = prefs is null || source is null ? Task.CompletedTask : prefs.loadVolumes(source);
            work = Task.WhenAll(fill, volumes);
        }
        catch (Exception e)
        {
            work = Task.FromException(e);
        }
        yield return new WaitUntil(() => work.IsCompleted);
        if (!work.IsCompletedSuccessfully)
        {
            CsDebug.LogError("[ZORBEX] PrepareSceneControl-> preparing failed: " + (work.Exception?.GetBaseException().Message ?? "canceled"));
            if (errorText) errorText!.Value = MultiLangManager.getMultiStr("CONNERROR");
            errorPanel?.SetActive(true);
            yield break;
        }
        GLUtils.loadAudioMixer();
        SceneManager.LoadScene("HomeScene");
    }

    /// <summary>The retry panel's button: runs the preparation again.</summary>
    public void retryButtonClick() => StartCoroutine(prepare());
}
