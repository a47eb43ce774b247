using Tambrix.Config;
using Tambrix.Engine;
using Tambrix.Online;
using Tambrix.Playfield;
using Tambrix.Rewards;
using Tambrix.Run;
using Tambrix.SceneData;
using Tambrix.UI;

namespace Tambrix;

/// <summary>The game's one scene, built afresh at every scene load.</summary>
public static class TambrixGame
{
    /// <summary>
    /// Builds the scene: the scene controller with the controllers on it, the camera, the starting
    /// ring, the player, the shared ticking sound and the screens, all wired together.
    /// </summary>
    public static void BuildScene(Scene scene, GameServices services)
    {
        var controller = scene.CreateObject("SceneController");
        controller.Tag = "SceneController";
        var gameStatus = controller.AddComponent(new GameStatus { services = services, explosion = Explosion.Template });
        controller.AddComponent(new InputController());
        var ui = controller.AddComponent(new UIEventsController());
        controller.AddComponent(new Ads());
        controller.AddComponent(new GameServerComm());
        controller.AddComponent(new RemoteConfigManager());
        var spawner = controller.AddComponent(new ObjectSpawningAI { circleTemplate = Rings.Template, difficultyMilestones = Milestones.Difficulty() });
        controller.AddComponent(Palette.Create(services));
        controller.AddComponent(new GameAudioController());
        controller.AddComponent(new TutorialManager());
        gameStatus.giftController = controller.AddComponent(new GiftCirlceGenerator());

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent(new Camera { OrthographicSize = Design.CameraHalfHeight, BackgroundColor = Palette.Background });
        BackgroundField.Build(cameraObject);

        var startCircle = Rings.BuildStartCircle(scene);
        gameStatus.startingCircle = startCircle;
        spawner.lastCircle = startCircle.GetComponent<CircleAnimationController>()!;
        // The view starts one ring spacing above the starting ring, where it would glide to anyway.
        cameraObject.Transform.Position = new(0f, startCircle.Transform.Position.Y + spawner.circleDistance, 0f);
        var camera = cameraObject.AddComponent(new CameraMovement
        {
            target = startCircle,
            speed = Design.CameraSpeed,
            gameStatus = gameStatus,
            objectSpawningAI = spawner,
        });

        gameStatus.player = PlayerDot.Build(scene, controller, startCircle, camera);

        var ticking = scene.CreateObject("timeElapsingSound");
        ticking.AddComponent(new AudioSource { Clip = Sounds.Tick(), Loop = true, Output = scene.Audio.Mixer.Effects });

        Screens.Build(scene, services, ui, gameStatus);
    }
}
