using Sizzle.Engine.Rendering;

namespace Sizzle.FrontEnd.Worlds;

/// <summary>
/// How the stage frames the scene's camera: the window shape whose width the camera keeps in view when the window
/// is narrower (the station and a strip of each wing). Wider windows see more of the wings; a portrait one more of
/// the station's depth. Every world is framed alike, so that a pointer recorded in one meets the same things in
/// another; the rules never read the camera's lens.
/// </summary>
internal static class StageFraming
{
    public const float FramedAspect = 0.95f;

    public static void Frame(Camera camera) => camera.FitWidthAspect = FramedAspect;
}
