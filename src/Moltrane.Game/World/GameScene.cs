/*
 * Assembles a playable scene in one ordered pass: the pitch and figures first, then the long-lived
 * online and ads objects, the match components, and last the UI screens. Build is the entry point,
 * and the private helper fills in a ball or players that the world builders left out. The scene's
 * GameRefs record is shared throughout: it is emptied at the start and refilled as components
 * appear. The match component has to exist before the screens, because most screen builders take
 * it as an argument.
 */
using System.Numerics;
using Moltrane.Game.Ads;
using Moltrane.Game.Ai;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Online;
using Moltrane.Game.Players;
using Moltrane.Game.PowerUps;
using Moltrane.Game.Presentation;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>Builds the whole game scene: world, figures, UI screens and the components that drive them.</summary>
public static class GameScene
{
    public static void Build(Scene scene, GameLaunchOptions options)
    {
        scene.SetService(new Moltrane.Game.GameState.DeveloperSwitch(options.DeveloperKeys));
        var refs = GameRefs.Of(scene);
        // The record outlives a reload, so the previous build's slots go first; clearing any later
        // would wipe what this build has already stored.
        refs.Clear();
        PitchBuilder.Build(scene);
        FigureBuilder.Build(scene);
        // Runs after the figure builder, which creates its roots without looking for existing
        // ones: run earlier, this would leave two objects under each player's name.
        EnsureBallAndPlayers(scene);

        // kept across reloads: built once, found again after a reload
        if (scene.Find(Names.OnlineRoot) == null)
        {
            var online = scene.CreateObject(Names.OnlineRoot);
            online.AddComponent<ApiClass_>();
            scene.DontDestroyOnLoad(online);
        }
        // The slot is empty after Clear, so this read finds the client by its root's name, whether
        // it was just added or kept from an earlier build, and stores it.
        refs.Online = GameRefs.Of(scene).Online;

        // the desktop's local ads service; headless runs (tests, simulations) show no ads unless a test brings its own
        if (!options.Headless && scene.GetService<IAdsService>() == null)
        {
            // Object and component are each reused when present, so a kept ads object is
            // registered again instead of doubled.
            var adsObj = scene.Find(Names.AdsService) ?? scene.CreateObject(Names.AdsService);
            var ads = adsObj.GetComponent<LocalAdsService>() ?? adsObj.AddComponent<LocalAdsService>();
            HouseAdverts.Fill(ads);
            scene.DontDestroyOnLoad(adsObj);
            scene.SetService<IAdsService>(ads);
        }

        var plugins = scene.CreateObject(Names.PluginDeposu);
        refs.Ai = plugins.AddComponent<Player_AI>();
        refs.Ads = plugins.AddComponent<adsManager>();
        // Gets no slot here; the first read of refs.Crowd finds it through this object's name and
        // keeps it.
        plugins.AddComponent<crowdControl>();
        CrowdBuilder.Build(scene);

        var mainObj = scene.CreateObject(Names.MainObj);
        var m = refs.Match = mainObj.AddComponent<MainScript>();
        refs.Customization = mainObj.AddComponent<Customization>();
        mainObj.AddComponent<AdManager_Video>();
        refs.RewardedVideo = mainObj.AddComponent<AdManager_RewardedVideo>();
        m._Top = scene.Find(Names.SoccerBall);

        WorldExtrasBuilder.Build(scene, m);

        var canvasObj = scene.CreateObject("UI Root");
        canvasObj.AddComponent<UiCanvas>();
        var canvas = canvasObj.Transform;

        MatchHudBuilder.Build(scene, canvas, m);
        ControlPanelsBuilder.Build(scene, canvas, m);
        GoalOutPanelsBuilder.Build(scene, canvas, m);
        EndScreenBuilder.Build(scene, canvas, m);
        PausePanelBuilder.Build(scene, canvas, m);
        DialogsBuilder.Build(scene, canvas, m);
        MenuScreens.Build(scene, canvas, m);
        TournamentScreens.Build(scene, canvas, m);
        OnlineScreens.Build(scene, options);
        WorldCupScreenBuilder.Build(scene);
        PromoPanelBuilder.Build(scene);
        ReplayScreenBuilder.Build(scene, canvas);
        if (!options.Headless) LoadingScreenBuilder.Build(scene);
        Dialogs.Register(scene);

        // the spawner takes its pickup templates when it is created, so it comes after the screens that build them
        var soccerBall = scene.Find(Names.SoccerBall)!;
        refs.PowerUps = soccerBall.GetComponent<powerUps_>() ?? soccerBall.AddComponent<powerUps_>();
    }

    /// <summary>The ball and the four players carry the components the match drives, whoever built them.</summary>
    private static void EnsureBallAndPlayers(Scene scene)
    {
        var ball = scene.Find(Names.SoccerBall) ?? scene.CreateObject(Names.SoccerBall);
        var refs = GameRefs.Of(scene);
        refs.Ball = ball.GetComponent<ballStart>() ?? ball.AddComponent<ballStart>();
        foreach (var seat in PlayerSeat.All)
        {
            var p = scene.Find(seat.PlayerName);
            if (p == null)
            {
                // A player made here is only a bare object at its mark, without the body, limbs or
                // joints of a built figure.
                p = scene.CreateObject(seat.PlayerName);
                p.Transform.Position = Team.Mark(seat);
            }
            refs.SetPlayer(seat, p.GetComponent<PlayerController2>() ?? p.AddComponent<PlayerController2>());
        }
    }
}
