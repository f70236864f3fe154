using Sizzle.Game.Flow;

namespace Sizzle.Game.Widgets;

/// <summary>The followed hero: while play runs it keeps the camera rig at its offset every frame.</summary>
public sealed class Character : Singleton<Character>
{
    public void Reset()
    {
    }

    protected override void Update()
    {
        if (GameController.Instance is { GameStarted: true })
        {
            CameraController.Instance?.SetPosition();
        }
    }
}
