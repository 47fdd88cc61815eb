using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Blends the playing states of one animation player into transform poses and widget alpha and
/// colour. Each animated property of each object is a channel. Layers are taken from the highest
/// down: a layer's states share what the layers above left over, normalised when their weights add
/// up to more than 1; a pose
/// whose weights add up to less than 1 is normalised to a full pose. Additive states then add their
/// change from their clip's first frame. Allocates only when bindings change.
/// </summary>
internal sealed class AnimationMixer
{
    private const int Position = 0;
    private const int Rotation = 1;
    private const int Scale = 2;
    private const int Alpha = 3;
    private const int Colour = 4;

    private struct Channel
    {
        public Transform target;
        public int kind;
        /// <summary>What an alpha or colour channel drives, found when it was bound.</summary>
        public UIWidget? widget;
        public UIPanel? panel;
        public Vector4 rest;
        public Vector4 sum;
        /// <summary>Weight per component (x, y, z; a rotation uses x for the whole turn).</summary>
        public Vector4 weights;
        public float remaining;
        public float layerSum;
        public Vector4 result;
        /// <summary>Components with a result this frame; the others keep the transform's own value.</summary>
        public int mask;
    }

    private Channel[] channels = new Channel[8];
    private int channelCount;
    private int[] order = new int[4];

    public int ChannelCount => channelCount;

    /// <summary>Resolves a state's tracks to channels (paths, masks); call when the clip or mask changed.</summary>
    public void Bind(Transform root, AnimationState state)
    {
        var tracks = state.clip.Tracks;
        int n = tracks.Count;
        state.ReserveChannels(n);
        for (int i = 0; i < n; i++)
        {
            var track = tracks[i];
            var target = AnimationBinding.Resolve(root, track.path);
            bool use = target is not null && AnimationBinding.PassesMask(state.mixing, target);
            state.positionChannels[i] = use && track.HasPosition ? ChannelFor(target!, Position) : -1;
            state.rotationChannels[i] = use && track.HasRotation ? ChannelFor(target!, Rotation) : -1;
            state.scaleChannels[i] = use && track.HasScale ? ChannelFor(target!, Scale) : -1;
            // An object with no widget or panel has nothing to fade: its curves are left out.
            bool drawn = use && (target!.GetComponent<UIWidget>() is not null || target.GetComponent<UIPanel>() is not null);
            state.alphaChannels[i] = drawn && track.HasAlpha ? ChannelFor(target!, Alpha) : -1;
            state.colorChannels[i] = drawn && track.HasColor && target!.GetComponent<UIWidget>() is not null ? ChannelFor(target, Colour) : -1;
        }
        state.boundVersion = state.clip.Version;
    }

    /// <summary>Forgets every channel (after clips were removed); states rebind on their next use.</summary>
    public void Reset()
    {
        Array.Clear(channels, 0, channelCount);
        channelCount = 0;
    }

    private int ChannelFor(Transform target, int kind)
    {
        for (int i = 0; i < channelCount; i++)
            if (channels[i].kind == kind && ReferenceEquals(channels[i].target, target)) return i;
        if (channelCount == channels.Length) Array.Resize(ref channels, channelCount * 2);
        var ch = new Channel { target = target, kind = kind };
        if (kind is Alpha or Colour)
        {
            ch.widget = target.GetComponent<UIWidget>();
            ch.panel = target.GetComponent<UIPanel>();
        }
        ch.rest = Read(ch);
        channels[channelCount] = ch;
        return channelCount++;
    }

    public void Apply(Transform root, List<AnimationState> states)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.enabled && s.boundVersion != s.clip.Version) Bind(root, s);
        }
        for (int c = 0; c < channelCount; c++)
        {
            ref var ch = ref channels[c];
            ch.sum = Vector4.Zero;
            ch.weights = Vector4.Zero;
            ch.remaining = 1f;
            ch.layerSum = 0f;
            ch.mask = 0;
        }

        int n = CollectBlendStates(states);
        int k = 0;
        while (k < n)
        {
            int layer = states[order[k]].layer;
            int end = k;
            while (end < n && states[order[end]].layer == layer) end++;
            for (int j = k; j < end; j++) AddLayerWeight(states[order[j]]);
            for (int j = k; j < end; j++) Accumulate(states[order[j]]);
            for (int c = 0; c < channelCount; c++)
            {
                ref var ch = ref channels[c];
                if (ch.layerSum <= 0f) continue;
                ch.remaining *= 1f - MathF.Min(ch.layerSum, 1f);
                ch.layerSum = 0f;
            }
            k = end;
        }

        for (int c = 0; c < channelCount; c++)
        {
            ref var ch = ref channels[c];
            var w = ch.weights;
            if (ch.kind == Rotation)
            {
                if (w.X <= 0f) continue;
                ch.result = Vector4.Normalize(ch.sum);
                ch.mask = 1;
                continue;
            }
            if (w.X > 0f) { ch.result.X = ch.sum.X / w.X; ch.mask |= 1; }
            if (w.Y > 0f) { ch.result.Y = ch.sum.Y / w.Y; ch.mask |= 2; }
            if (w.Z > 0f) { ch.result.Z = ch.sum.Z / w.Z; ch.mask |= 4; }
        }

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.enabled && s.weight > 0f && s.blendMode == AnimationBlendMode.Additive) AddOnTop(s);
        }

        for (int c = 0; c < channelCount; c++)
        {
            ref var ch = ref channels[c];
            if (ch.mask == 0 || ch.target.IsDestroyed) continue;
            Write(ch, ch.result, ch.mask);
        }
    }

    /// <summary>Blend-mode states with weight, highest layer first (stable within a layer).</summary>
    private int CollectBlendStates(List<AnimationState> states)
    {
        if (order.Length < states.Count) order = new int[Math.Max(states.Count, order.Length * 2)];
        int n = 0;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled || s.weight <= 0f || s.blendMode != AnimationBlendMode.Blend) continue;
            int layer = s.layer;
            int j = n - 1;
            while (j >= 0 && states[order[j]].layer < layer)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = i;
            n++;
        }
        return n;
    }

    private void AddLayerWeight(AnimationState s)
    {
        float w = s.weight;
        int tracks = s.positionChannels.Length;
        for (int i = 0; i < tracks; i++)
        {
            AddWeight(s.positionChannels[i], w);
            AddWeight(s.rotationChannels[i], w);
            AddWeight(s.scaleChannels[i], w);
            AddWeight(s.alphaChannels[i], w);
            AddWeight(s.colorChannels[i], w);
        }
    }

    private void AddWeight(int channel, float w)
    {
        if (channel >= 0) channels[channel].layerSum += w;
    }

    private void Accumulate(AnimationState s)
    {
        var tracks = s.clip.Tracks;
        float t = s.LocalTime;
        float w = s.weight;
        int count = Math.Min(tracks.Count, s.positionChannels.Length);
        for (int i = 0; i < count; i++)
        {
            var track = tracks[i];
            int pc = s.positionChannels[i];
            if (pc >= 0 && Share(pc, w, out float f))
                AddComponents(ref channels[pc], track.SamplePosition(t, Vector3.Zero), track.PositionMask, f);
            int rc = s.rotationChannels[i];
            if (rc >= 0 && Share(rc, w, out f))
            {
                ref var ch = ref channels[rc];
                var q = track.SampleRotation(t, ch.target.localRotation);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // q and -q are the same turn; keep every contribution on the side of the first.
                if (Vector4.Dot(ch.sum, v) < 0f) v = -v;
                ch.sum += v * f;
                ch.weights.X += f;
            }
            int sc = s.scaleChannels[i];
            if (sc >= 0 && Share(sc, w, out f))
                AddComponents(ref channels[sc], track.SampleScale(t, Vector3.Zero), track.ScaleMask, f);
            int ac = s.alphaChannels[i];
            if (ac >= 0 && Share(ac, w, out f))
                AddComponents(ref channels[ac], new Vector3(track.SampleAlpha(t, 0f), 0f, 0f), 1, f);
            int cc = s.colorChannels[i];
            if (cc >= 0 && Share(cc, w, out f))
                AddComponents(ref channels[cc], track.SampleColor(t, Vector3.Zero), track.ColorMask, f);
        }
    }

    /// <summary>Adds only the components the track animates, so a clip that moves x alone leaves y to
    /// whatever else drives it.</summary>
    private static void AddComponents(ref Channel ch, Vector3 v, int mask, float f)
    {
        if ((mask & 1) != 0) { ch.sum.X += v.X * f; ch.weights.X += f; }
        if ((mask & 2) != 0) { ch.sum.Y += v.Y * f; ch.weights.Y += f; }
        if ((mask & 4) != 0) { ch.sum.Z += v.Z * f; ch.weights.Z += f; }
    }

    /// <summary>This state's share of a channel: its weight within the layer times what is left.</summary>
    private bool Share(int channel, float w, out float share)
    {
        ref var ch = ref channels[channel];
        float layerSum = ch.layerSum;
        share = ch.remaining * (layerSum > 1f ? w / layerSum : w);
        return share > 0f;
    }

    private void AddOnTop(AnimationState s)
    {
        var tracks = s.clip.Tracks;
        float t = s.LocalTime;
        float w = s.weight;
        int count = Math.Min(tracks.Count, s.positionChannels.Length);
        for (int i = 0; i < count; i++)
        {
            var track = tracks[i];
            int pc = s.positionChannels[i];
            if (pc >= 0)
                AddDelta(ref channels[pc], track.SamplePosition(t, Vector3.Zero) - track.SamplePosition(0f, Vector3.Zero), track.PositionMask, w);
            int rc = s.rotationChannels[i];
            if (rc >= 0)
            {
                ref var ch = ref channels[rc];
                var rest = new Quaternion(ch.rest.X, ch.rest.Y, ch.rest.Z, ch.rest.W);
                var q0 = track.SampleRotation(0f, rest);
                var qt = track.SampleRotation(t, rest);
                var delta = Quaternion.Slerp(Quaternion.Identity, Quaternion.Normalize(Quaternion.Inverse(q0) * qt), w);
                var bv = ch.mask != 0 ? ch.result : ch.rest;
                var r = Quaternion.Normalize(new Quaternion(bv.X, bv.Y, bv.Z, bv.W) * delta);
                ch.result = new Vector4(r.X, r.Y, r.Z, r.W);
                ch.mask = 1;
            }
            int sc = s.scaleChannels[i];
            if (sc >= 0)
                AddDelta(ref channels[sc], track.SampleScale(t, Vector3.Zero) - track.SampleScale(0f, Vector3.Zero), track.ScaleMask, w);
            int ac = s.alphaChannels[i];
            if (ac >= 0)
                AddDelta(ref channels[ac], new Vector3(track.SampleAlpha(t, 0f) - track.SampleAlpha(0f, 0f), 0f, 0f), 1, w);
            int cc = s.colorChannels[i];
            if (cc >= 0)
                AddDelta(ref channels[cc], track.SampleColor(t, Vector3.Zero) - track.SampleColor(0f, Vector3.Zero), track.ColorMask, w);
        }
    }

    /// <summary>Adds an additive change to the blended value, or to the rest pose where nothing blended
    /// (the transform's current value would already hold last frame's addition).</summary>
    private static void AddDelta(ref Channel ch, Vector3 delta, int mask, float w)
    {
        if ((mask & 1) != 0) { ch.result.X = ((ch.mask & 1) != 0 ? ch.result.X : ch.rest.X) + (delta.X * w); }
        if ((mask & 2) != 0) { ch.result.Y = ((ch.mask & 2) != 0 ? ch.result.Y : ch.rest.Y) + (delta.Y * w); }
        if ((mask & 4) != 0) { ch.result.Z = ((ch.mask & 4) != 0 ? ch.result.Z : ch.rest.Z) + (delta.Z * w); }
        ch.mask |= mask;
    }

    private static Vector4 Read(in Channel ch)
    {
        var t = ch.target;
        switch (ch.kind)
        {
            case Position:
                return new Vector4(t.localPosition, 0f);
            case Rotation:
            {
                var q = t.localRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            case Alpha:
                return new Vector4(ch.panel is not null ? ch.panel.alpha : ch.widget?.alpha ?? 1f, 0f, 0f, 0f);
            case Colour:
            {
                var c = ch.widget?.color ?? Color.white;
                return new Vector4(c.r, c.g, c.b, 0f);
            }
            default:
                return new Vector4(t.localScale, 0f);
        }
    }

    private static void Write(in Channel ch, Vector4 v, int mask)
    {
        var t = ch.target;
        switch (ch.kind)
        {
            case Rotation:
            {
                // A pose that holds still leaves the hierarchy's poses current.
                var q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                if (q != t.localRotation) t.localRotation = q;
                return;
            }
            case Alpha:
                if (EngineObject.IsAlive(ch.panel)) ch.panel!.alpha = v.X;
                if (EngineObject.IsAlive(ch.widget)) ch.widget!.alpha = v.X;
                return;
            case Colour:
            {
                if (!EngineObject.IsAlive(ch.widget)) return;
                var c = ch.widget!.color;
                ch.widget.color = new Color((mask & 1) != 0 ? v.X : c.r, (mask & 2) != 0 ? v.Y : c.g, (mask & 4) != 0 ? v.Z : c.b, c.a);
                return;
            }
        }
        var cur = ch.kind == Position ? t.localPosition : t.localScale;
        var value = new Vector3((mask & 1) != 0 ? v.X : cur.X, (mask & 2) != 0 ? v.Y : cur.Y, (mask & 4) != 0 ? v.Z : cur.Z);
        if (value == cur) return;
        if (ch.kind == Position) t.localPosition = value;
        else t.localScale = value;
    }
}
