using System.Numerics;
using Sizzle.Engine;

namespace Sizzle.Game;

/// <summary>
/// Builds the game scene into a world: the camera framing the station, the station itself and the
/// screen-space interface. The desktop calls this once at start; tests call it to play the real game.
/// </summary>
public static class GameBootstrap
{
    public static readonly Vector3 CameraPosition = new(0, 12, -7);
    public static readonly Vector3 CameraLookAt = new(0, 0, 2);

    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = CameraPosition;
        camera.Transform.SetForward(CameraLookAt - CameraPosition);
        camera.AddComponent<Camera>().FieldOfView = 50;

        var table = world.CreateObject("Table");
        table.Transform.Position = new Vector3(0, -0.25f, 1);
        var top = table.AddComponent<Renderer>();
        top.Shape = Shape.Box;
        top.Size = new Vector3(12, 0.5f, 8);
        top.Material = new Material("wood", Color.FromHex("#C8925A"));

        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var level = world.CreateObject("LevelCountText", canvasObj.Transform).AddComponent<UiText>();
        level.Text = "LEVEL 1";
        level.Anchor = new Vector2(0.5f, 1f);
        level.AnchorOffset = new Vector2(0, -40);
        var money = world.CreateObject("MoneyAmountText", canvasObj.Transform).AddComponent<UiText>();
        money.Text = "0";
        money.Anchor = new Vector2(1f, 1f);
        money.AnchorOffset = new Vector2(-80, -40);
    }
}
