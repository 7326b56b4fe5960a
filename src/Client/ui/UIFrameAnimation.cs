using Zanvoria.Engine;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.UI;

namespace ZanClient.Component;

/// <summary>
/// Plays a sprite sequence on the image of the child "Animation": each cycle waits <see cref="time"/> seconds of
/// game time, then shows one sprite per frame up to the last, then starts over.
/// </summary>
public class UIFrameAnimation : Zanvoria.Engine.Behaviour
{
    /// <summary>Seconds waited at the start of each cycle.</summary>
    public float time = 0.1f;

    /// <summary>Kept for the templates; the animation always repeats.</summary>
    public bool loop = true;

    public Sprite[] sprites = [];

    private int index;
    private float frameTime;
    private Image? image;

    /// <summary>The component of type <typeparamref name="T"/> on the descendant of <paramref name="go"/> at <paramref name="subnode"/>, or null.</summary>
    public T? Get<T>(GameObject? go, string subnode) where T : class
    {
        if (!Exists(go))
        {
            return null;
        }
        var node = go!.transform.Find(subnode);
        return node == null ? null : node.GetComponent<T>();
    }

    protected override void Awake() => Init();

    protected override void Update()
    {
        if (Exists(image) && frameTime >= time)
        {
            var frames = sprites ?? [];
            if (index < frames.Length)
            {
                image!.sprite = frames[index];
                index++;
            }
            if (index >= frames.Length)
            {
                index = 0;
                frameTime = 0f;
            }
        }
        frameTime += Time.deltaTime;
    }

    private void Init()
    {
        index = 0;
        image = Get<Image>(gameObject, "Animation");
    }
}
