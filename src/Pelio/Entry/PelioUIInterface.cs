namespace Pelio;

/// <summary>The reward UI the host installs: built once the rules are accepted, then shown offers and ad outcomes.</summary>
public interface PelioUIInterface
{
    void OpenPelio(PelioConfig config, PelioCallbackManager callbackManager);

    void ShowCollectPanel(string eventName, CanShowResult result);

    void CollectAdFinish(bool isSuccess);
}
