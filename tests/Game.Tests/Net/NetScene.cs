/*
 * Builds the publisher scene that the network tests run against and drives it frame by frame.
 * Build puts the given config and the development flag into static state, creates the objects,
 * wires the cross-promotion box to its parts and returns them together. A test then sends a
 * request and calls StepUntil, because answers arrive in real time while the world advances only
 * when it is stepped.
 */
using System.Diagnostics;
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Net;

/// <summary>
/// The publisher root with the request manager, the cross-promotion box (request service, video player, view,
/// name label, button) and the no-connection overlay, configured for a games-API server at <c>base</c>.
/// </summary>
public sealed class NetScene
{
    public required MVManager Root { get; init; }
    public required RequestManager Requests { get; init; }
    public required UtilsAds Utils { get; init; }
    public required Ads Box { get; init; }
    public required VideoPlayer Video { get; init; }
    public required RawImage View { get; init; }
    public required TextLabel Name { get; init; }
    public required Button Button { get; init; }
    public required NoInternetManager NoInternet { get; init; }
    public required SceneObject Overlay { get; init; }
    public required ABTestingManager AbTesting { get; init; }

    /// <summary>
    /// DEV_MODE is on, so requests go to devBase and not to the example production address. The 1.5
    /// second limit and the cap of 1,048,576 bytes are small, so that failing requests end quickly
    /// in a test.
    /// </summary>
    public static MVConfig Config(string devBase, string gameKey = "pig-guard") => new()
    {
        gameMvId = gameKey,
        URL_PROD = "https://games.example.org/v",
        URL_DEV = devBase,
        DEV_MODE = true,
        activeLogs = MVLogCategories.Requests,
        RequestTimeoutSeconds = 1.5f,
        RequestMaxAnswerBytes = 1024 * 1024,
    };

    public static NetScene Build(GameTestWorld w, MVConfig config)
    {
        // Both statics must be set before the publisher is built: a root that starts without the
        // development flag clears activeLogs, and the request log lines would be missing.
        MVConfig.Active = config;
        MVManager.IsDevelopmentBuild = true;
        // The scope is disposed only after the returned object has been put together, so the box
        // is fully wired while the build is still open.
        using var scope = w.World.BeginBuild();
        var (publisher, root) = GameScene.BuildPublisher(w);
        var requests = w.Create("RequestManager", publisher).AddComponent<RequestManager>();
        var noInternetObj = w.Create("NoInternetManager", publisher);
        var overlay = w.Create("NoInternetCanvas", noInternetObj);
        var noInternet = noInternetObj.AddComponent<NoInternetManager>();
        noInternet.canvas = overlay;
        var boxObj = publisher.Transform.Find("CrossPromo")!.SceneObject;
        var box = boxObj.GetComponent<Ads>()!;
        var utils = boxObj.AddComponent<UtilsAds>();
        var video = boxObj.AddComponent<VideoPlayer>();
        var viewObj = w.Create("View", boxObj);
        var view = viewObj.AddComponent<RawImage>();
        var button = viewObj.AddComponent<Button>();
        var name = w.Create("tName", boxObj).AddComponent<TextLabel>();
        box.utilsAds = utils;
        box.videoPlayer = video;
        box.view = view;
        box.nameGame = name;
        box.button = button;
        return new NetScene
        {
            Root = root,
            Requests = requests,
            Utils = utils,
            Box = box,
            Video = video,
            View = view,
            Name = name,
            Button = button,
            NoInternet = noInternet,
            Overlay = overlay,
            AbTesting = publisher.GetComponentInChildren<ABTestingManager>()!,
        };
    }
}

public static class NetSteps
{
    /// <summary>Frames (with a little real waiting between them) until <paramref name="done"/>; fails after the time limit.</summary>
    public static int StepUntil(this GameTestWorld w, Func<bool> done, int timeoutMs = 10_000, string what = "the condition")
    {
        // The limit counts real milliseconds, not frames.
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!done())
        {
            // The condition is tested before the clock, so one that already holds returns 0 frames
            // whatever the limit.
            Assert.True(watch.ElapsedMilliseconds < timeoutMs, $"{what} never came true");
            // Without this pause the frames could run through far faster than a server can answer.
            Thread.Sleep(2);
            w.Step();
            frames++;
        }
        return frames;
    }
}
