using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>A drifting cloud: moves sideways at a constant speed and jumps back to its start when it passes its limit.</summary>
public sealed class Cloud : Component, IContentNeeds
{
    /// <summary>Which way the cloud drifts.</summary>
    public enum Direction
    {
        /// <summary>Towards smaller world x.</summary>
        Left = 0,

        /// <summary>Towards larger world x.</summary>
        Right = 1,
    }

    /// <summary>Which way the cloud drifts.</summary>
    public Direction direction;

    /// <summary>World units per second.</summary>
    public float speed;

    /// <summary>World x below which a leftward cloud returns to its start.</summary>
    public float leftMax;

    /// <summary>World x above which a rightward cloud returns to its start.</summary>
    public float rightMax;

    /// <summary>The cloud's world position on creation.</summary>
    internal Vector3 originalPosition;

    protected override void Awake() => originalPosition = Owner.Position;

    protected override void Update()
    {
        var x = Owner.Position.X;
        var step = speed * Game.Time.DeltaTime;
        if (direction == Direction.Left)
        {
            if (x < leftMax)
            {
                Owner.Position = originalPosition;
            }

            Owner.Translate(new Vector3(-step, 0f, 0f));
        }
        else
        {
            if (x > rightMax)
            {
                Owner.Position = originalPosition;
            }

            Owner.Translate(new Vector3(step, 0f, 0f));
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        var x = Owner.Position.X;
        needs.Need(speed > 0, nameof(speed), $"{speed} does not drift");
        needs.Need(direction == Direction.Left ? leftMax < x : rightMax > x, direction == Direction.Left ? nameof(leftMax) : nameof(rightMax), "starts beyond its limit and jumps back every frame");
    }
}
