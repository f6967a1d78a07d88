using Delve.Host;

namespace Delve;

/// <summary>The panel shown while the next scene is built. It belongs to its scene and goes with it.</summary>
public sealed class LoadingCtrl : Behaviour
{
    public static LoadingCtrl? instance;

    public GameObject? panelLoading;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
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
