using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Ui;

namespace Grainwick.Platform.Animation;

/// <summary>
/// An animation controller with boolean parameters. When <see cref="SetBool"/> changes a
/// parameter, every state played by that value moves its target from wherever it is to the
/// state's pose over the state's duration (a door swung open and shut, a panel sliding in and
/// out). Game time by default; <see cref="IgnoreTimeScale"/> plays on real time (dialogs).
/// </summary>
public class Animator : Behaviour
{
    private Dictionary<string, bool> _values = new(StringComparer.Ordinal);
    private List<Transition> _running = [];
    private bool _valuesBuilt;

    public AnimatorParameter[] Parameters { get; set; } = [];

    public AnimatorState[] States { get; set; } = [];

    public bool IgnoreTimeScale { get; set; }

    /// <summary>True while a pose change is under way.</summary>
    public bool IsPlaying => _running.Count > 0;

    /// <summary>The parameter's value; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        BuildValues();
        return _values.GetValueOrDefault(name);
    }

    /// <summary>Sets a parameter; a change plays the states of the new value. Unknown names are logged and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        BuildValues();
        if (!_values.TryGetValue(name, out var old))
        {
            Owner.World?.Log.Warning($"Animator on {Owner.Path} has no parameter \"{name}\".");
            return;
        }

        if (old == value)
        {
            return;
        }

        _values[name] = value;
        foreach (var s in States)
        {
            if (s.Parameter == name && s.Value == value)
            {
                Start(s);
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (_running.Count == 0)
        {
            return;
        }

        var dt = IgnoreTimeScale ? World.Time.RealDeltaTime : World.Time.DeltaTime;
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Advance(dt))
            {
                _running.RemoveAt(i);
            }
        }
    }

    /// <inheritdoc/>
    protected override void AfterClone()
    {
        _running = [];
        _values = new(StringComparer.Ordinal);
        _valuesBuilt = false;
    }

    private void BuildValues()
    {
        if (_valuesBuilt)
        {
            return;
        }

        _valuesBuilt = true;
        _values.Clear();
        foreach (var s in States)
        {
            _values.TryAdd(s.Parameter, false);
        }

        foreach (var p in Parameters)
        {
            _values[p.Name] = p.Value;
        }
    }

    private void Start(AnimatorState state)
    {
        var target = string.IsNullOrEmpty(state.Target) ? Owner : Owner.FindChild(state.Target);
        if (target is null)
        {
            Owner.World?.Log.Warning($"Animator on {Owner.Path}: no child \"{state.Target}\" for parameter \"{state.Parameter}\".");
            return;
        }

        // A new pose for the same object takes over from where the old one left it.
        _running.RemoveAll(r => r.Target == target.Transform);
        var transition = new Transition(target.Transform, target.GetComponent<RectTransform>(), state);
        if (!transition.Advance(0f))
        {
            _running.Add(transition);
        }
    }

    private sealed class Transition(Transform target, RectTransform? rect, AnimatorState state)
    {
        private readonly Vector3 _fromPosition = rect is null ? target.LocalPosition : new Vector3(rect.AnchoredPosition, 0f);
        private readonly Quaternion _fromRotation = target.LocalRotation;
        private readonly Vector3 _fromScale = rect is null ? target.LocalScale : new Vector3(rect.Scale, 1f);
        private readonly float _fromAlpha = rect?.Alpha ?? 1f;
        private readonly Quaternion _toRotation = Transform.FromEuler(state.Rotation);
        private float _elapsed;

        public Transform Target { get; } = target;

        /// <summary>Moves on by dt; true once the pose is reached.</summary>
        public bool Advance(float dt)
        {
            _elapsed += dt;
            var t = state.Duration > 0f ? Math.Clamp(_elapsed / state.Duration, 0f, 1f) : 1f;
            var k = t >= 1f ? 1f : Easing.Apply(state.Ease, t);
            if (state.AnimatePosition)
            {
                var p = t >= 1f ? state.Position : Vector3.Lerp(_fromPosition, state.Position, k);
                if (rect is null)
                {
                    Target.LocalPosition = p;
                }
                else
                {
                    rect.AnchoredPosition = new Vector2(p.X, p.Y);
                }
            }

            if (state.AnimateRotation)
            {
                Target.LocalRotation = t >= 1f ? _toRotation : Quaternion.Slerp(_fromRotation, _toRotation, k);
            }

            if (state.AnimateScale)
            {
                var sc = t >= 1f ? state.Scale : Vector3.Lerp(_fromScale, state.Scale, k);
                if (rect is null)
                {
                    Target.LocalScale = sc;
                }
                else
                {
                    rect.Scale = new Vector2(sc.X, sc.Y);
                }
            }

            if (state.AnimateAlpha && rect is not null)
            {
                rect.Alpha = t >= 1f ? state.Alpha : _fromAlpha + ((state.Alpha - _fromAlpha) * k);
            }

            return t >= 1f;
        }
    }
}
