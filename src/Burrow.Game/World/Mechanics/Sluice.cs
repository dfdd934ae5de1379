namespace Burrow.Game.World.Mechanics;

/// <summary>
/// One of a pair of sinking platforms: while the character stands on the real one it sinks and its twin rises by as much.
/// When the character crosses half-way to the twin, the two change places, so the real one is always under it.
/// </summary>
public sealed class Sluice : Component
{
    public float upSpeed = 1.4f;
    public float downSpeed = -5f;
    public float maxSink = 2.8f;
    public Transform? twin;

    private float startY, endY, borderX, endYRight;
    private bool isPushed;
    private bool isRealAtLeft = true;

    protected override void OnFirstFrame()
    {
        var p = transform.position;
        startY = p.Y;
        endY = startY - maxSink;
        isPushed = false;
        isRealAtLeft = true;
        if (twin == null) return;
        var t = twin!.position;
        borderX = (t.X - p.X) * 0.5f + p.X;
        endYRight = t.Y;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag("Player")) isPushed = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other.CompareTag("Player")) isPushed = false;
    }

    protected override void OnFrame()
    {
        float speed = isPushed ? downSpeed : upSpeed;
        float dy = Time.deltaTime * speed;
        float y = transform.position.Y;
        // The real platform's range: at the left between endY and startY; at the right it stands where the twin
        // stood, between the twin's start height and that height plus maxSink.
        float top = isRealAtLeft ? startY : endYRight + maxSink;
        float bottom = isRealAtLeft ? endY : endYRight;
        if (y + dy > top) dy = top - y;
        else if (y + dy < bottom) dy = bottom - y;
        transform.Translate(new Vector3(0f, dy, 0f));
        var player = PlatformerCharacter2D.instance;
        if (isPushed && player != null) player!.transform.Translate(new Vector3(0f, dy, 0f));
        if (twin == null) return;

        float newY = transform.position.Y;
        // The twin rises by as much as the real platform has sunk below its rest.
        var tp = twin!.position;
        float twinY = startY - newY + endYRight;
        twin.position = new Vector3(tp.X, twinY, 0f);
        if (player == null) return;
        float px = player!.transform.position.X;
        if (isRealAtLeft ? px > borderX : px <= borderX) Swap();
    }

    private void Swap()
    {
        isRealAtLeft = !isRealAtLeft;
        var mine = transform.position;
        transform.position = twin!.position;
        twin.position = mine;
    }
}
