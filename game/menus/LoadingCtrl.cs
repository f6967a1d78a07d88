using Delve.Host;

namespace Delve;

/// <summary>The panel shown while the next scene is built. It belongs to its scene and goes with it.</summary>
public sealed class LoadingCtrl : Behaviour
{
    private static readonly EngineLocal<LoadingCtrl> one = new();

    /// <summary>The running scene's loading panel, or null without one.</summary>
    public static LoadingCtrl? instance => one.Value;

    public GameObject? panelLoading;

    protected override void Awake()
    {
        if (one.Of(Engine) == null) one.Set(Engine, this);
    }

    protected override void OnDestroy()
    {
        if (OneInstance.Is(one, this)) one.Set(Engine, null);
    }

    public void ShowLoadingPanel()
    {
        if (panelLoading == null || panelLoading.ActiveSelf) return;
        Log.Info("Show Loading Panel");
        panelLoading.SetActive(true);
    }

    public void HideLoadingPanel()
    {
        if (panelLoading != null && panelLoading.ActiveSelf) panelLoading.SetActive(false);
    }

    public void Destroy() => Destroy(gameObject);
}
