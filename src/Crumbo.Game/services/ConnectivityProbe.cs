using System.Collections;
using Crumbo.Platform;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Services;

/// <summary>
/// The connectivity probe that every screen needing the network runs on itself: one web request, a
/// wait over frames until it completes, then the callback with true when it completed without an error.
/// The screen starts it as its own routine, so leaving the screen drops it and the callback never comes.
/// </summary>
public static class ConnectivityProbe
{
    /// <summary>The routine; start it with <c>StartCoroutine(ConnectivityProbe.Check(this, address, action))</c>.</summary>
    public static IEnumerator Check(Component owner, string address, Action<bool> action)
    {
        var probe = owner.Engine.TryGetService<IConnectivityProbe>();
        if (probe is null)
        {
            action(false);
            yield break;
        }
        var request = probe.Begin(string.IsNullOrEmpty(address) ? GameSettings.Current.ProbeUrl : address);
        yield return new WaitUntil(() => request.IsDone);
        action(request.Succeeded);
    }

    /// <summary>
    /// Runs <paramref name="online"/> when the probe answers that the network is there; otherwise shows the
    /// screen's network-not-available pop-up. The probe runs on <paramref name="owner"/>, as every screen's does.
    /// </summary>
    public static void WhenOnline(this Component owner, GameObject? networkNotAvailablePopup, Action online) =>
        owner.CheckInternetConnection(connected =>
        {
            if (connected) online();
            else networkNotAvailablePopup?.SetActive(true);
        });

    /// <summary>Starts the probe on <paramref name="owner"/> with the configured probe address.</summary>
    public static void CheckInternetConnection(this Component owner, Action<bool> action) =>
        owner.StartCoroutine(Check(owner, "", action));
}
