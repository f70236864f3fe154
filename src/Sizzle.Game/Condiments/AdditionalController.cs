using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Condiments;

/// <summary>The scene-wide holder of the condiments and their bubble objects; nothing reads it during play.</summary>
public sealed class AdditionalController : Singleton<AdditionalController>
{
    public List<Additional> Additionals = [];
    public List<SceneObject> AdditionalSprites = [];
}
