using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Flow;

/// <summary>Sets the alpha of a screen marker's image; its blink tween calls it.</summary>
public sealed class FadeImage : Component
{
    public UiImage? image;

    protected override void Start() => image = GetComponent<UiImage>();

    public void ChangeAlpha(float alpha)
    {
        // The blink starts in the frame the marker is made, before its starting step: look the image up then.
        image ??= GetComponent<UiImage>();
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }
}

/// <summary>A floating "+N" or "-N" that rises where money was earned or lost, and goes after a while.</summary>
public sealed class Money : Component
{
    public const float RiseSpeed = 1.5f;

    public WorldText? EarnMoney;
    public WorldText? LoseMoney;
    public float ShowDuration = 1f;
    public float destroyTimer;

    public void EarnOrLose(bool earn, int amount)
    {
        var text = earn ? EarnMoney : LoseMoney;
        if (text is null)
        {
            return;
        }

        text.Text = (earn ? "+" : "-") + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        destroyTimer += dt;
        if (destroyTimer >= ShowDuration)
        {
            World.Destroy(SceneObject);
            return;
        }

        var up = Transform.Up;
        up = up.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(up);
        Transform.Position += up * RiseSpeed * dt;
    }
}
