using Grainwick.Platform.Core;
using Grainwick.Platform.Rendering;
using Grainwick.Platform.Scenes;

namespace Grainwick.Platform.Ui;

/// <summary>
/// A track with a handle; its value (0..1) is where the handle sits and its size (0..1) how much
/// of the track the handle covers. The mouse drags the handle or clicks the track.
/// </summary>
public class Scrollbar : Component
{
    private float _value;
    private float _size = 0.2f;

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.TopToBottom;

    public bool Interactable { get; set; } = true;

    /// <summary>Handle position, kept within 0..1; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value)
            {
                return;
            }

            _value = v;
            OnValueChanged.Invoke();
        }
    }

    /// <summary>Handle length as a fraction of the track, kept within 0.05..1.</summary>
    public float Size
    {
        get => _size;
        set => _size = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 1f);
    }

    public Color TrackColor { get; set; } = new(0, 0, 0, 90);

    public Color HandleColor { get; set; } = new(240, 240, 240, 220);

    public SceneEvent OnValueChanged { get; set; } = new();

    public bool IsVertical => Direction is ScrollbarDirection.TopToBottom or ScrollbarDirection.BottomToTop;

    private bool IsReversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.BottomToTop;

    /// <summary>The handle's rectangle inside the track's rectangle.</summary>
    public UiRect HandleRect(UiRect track)
    {
        var v = IsReversed ? 1f - _value : _value;
        if (IsVertical)
        {
            var h = track.Height * _size;
            return new UiRect(track.X, track.Y + ((track.Height - h) * v), track.Width, h);
        }

        var w = track.Width * _size;
        return new UiRect(track.X + ((track.Width - w) * v), track.Y, w, track.Height);
    }

    /// <summary>The value that puts the handle's centre at a point along the track.</summary>
    public float ValueAt(UiRect track, System.Numerics.Vector2 point)
    {
        float t;
        if (IsVertical)
        {
            var free = track.Height * (1f - _size);
            t = free <= 0f ? 0f : (point.Y - track.Y - (track.Height * _size / 2f)) / free;
        }
        else
        {
            var free = track.Width * (1f - _size);
            t = free <= 0f ? 0f : (point.X - track.X - (track.Width * _size / 2f)) / free;
        }

        t = Math.Clamp(t, 0f, 1f);
        return IsReversed ? 1f - t : t;
    }
}
