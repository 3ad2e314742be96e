using Longhaul.Content.Scenes;
using Longhaul.Engine.Hosting;
using Longhaul.Game.Ads;
using Longhaul.Packages.Ads;

namespace Longhaul.Tests.Game.Ads;

/// <summary>Opening the real menu for an advertising test, with the local service or a scripted one.</summary>
public static class MenuAds
{
    /// <summary>Opens "MainScene" with the scripted service wired in before the manager's first frame; both loads are asked for.</summary>
    public static ScriptedAdService OpenMenuWithScriptedAds(this GameRun run)
    {
        var service = new ScriptedAdService();
        run.Host.Start(GameScenes.MainScene);
        AdsManager.Instance.Sdk = service;
        run.Host.RunFrame();
        service.CompleteInitialization();
        PastLogo(run);
        return service;
    }

    /// <summary>Opens "MainScene" with its own local service, set up as the test says before it answers anything.</summary>
    public static LocalAdService OpenMenuWithLocalAds(this GameRun run, AdFill fill = AdFill.Fill)
    {
        run.Host.Start(GameScenes.MainScene);
        var service = run.Host.Find<LocalAdService>() ?? throw new InvalidOperationException("the menu made no local ad service");
        service.Fill = fill;
        run.Host.RunFrame();
        PastLogo(run);
        return service;
    }

    public static LocalAdOverlay Overlay(this HeadlessHost host) =>
        host.Find<LocalAdOverlay>() ?? throw new InvalidOperationException("no advertisement overlay");

    // The logo covers the menu, and takes the pointer, for its first seconds.
    static void PastLogo(GameRun run)
    {
        if (!run.Host.RunUntil(() => !run.Menu.LogoLoadingPanel.IsShownInHierarchy, 10f))
            throw new InvalidOperationException("the logo never went");
    }
}
