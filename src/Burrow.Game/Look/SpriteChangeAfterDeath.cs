/*
 * Looks up the object's renderer on creation, subscribes to DeathControl's onPlayerDie on the
 * first frame, and swaps the sprite when that event fires.
 */
using Burrow.Game.Core;

namespace Burrow.Game.Look;

/// <summary>Shows another sprite once the player dies.</summary>
public sealed class SpriteChangeAfterDeath : Component
{
    public Sprite? sprite;
    public SpriteRenderer? spriteRenderer;

    protected override void OnCreate()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer == null) Log.Error("SpriteChangeAfterDeath: there is no sprite renderer on the object", this);
        if (sprite is null) Log.Error("'sprite' parameter is null", this);
    }

    protected override void OnFirstFrame()
    {
        var death = DeathControl.instance;
        if (Missing.Check(death, nameof(DeathControl))) death!.onPlayerDie += OnPlayerDie;
    }

    private void OnPlayerDie(object? sender, EventArgs e)
    {
        // Checked again because OnCreate only logs a missing renderer or sprite; the death then
        // changes nothing.
        if (spriteRenderer != null && sprite is not null) spriteRenderer!.sprite = sprite;
    }
}
