/*
 * Runs a state machine for each controller layer and writes the outcome into bound object members.
 * Tick drives a frame: EnsureBound provides controller, bindings and states, UpdateLayer moves the
 * clocks, fires clip events and takes transitions, and Apply then samples the clips. The stages
 * depend on each other in order: EnsureController loads, Bind turns curves into channel indices,
 * and LayerRun holds the playing position. Events and state behaviours may call back into the
 * animator, so a version number per layer and the live flag tell running code when to stop.
 * Parameter calls need only the controller, not the bindings.
 */
namespace Burrow.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters steer transitions between states, each state's
/// clip writes the bound members of the object and of objects below it, and clip events call methods of the object's
/// components. Evaluated once a frame after the per-frame work (see <see cref="AnimatorSystem"/>).
/// <list type="bullet">
/// <item>Parameters keep their values while the animator is disabled; a trigger stays set until a transition uses it.</item>
/// <item>Disabling leaves the animated values where they are; enabling again starts every layer at its default state,
/// unless <see cref="Play"/> was called while it was off (then it goes on from there).</item>
/// <item>Transitions with a duration cross-fade continuous values; ints, bools, sprites, active and enabled switch to the
/// destination at once.</item>
/// </list>
/// </summary>
public sealed class Animator : Component, IPreparedAtLoad
{
    /// <summary>Content path of the controller, e.g. "animators/body.controller.yaml".</summary>
    public string controller = "";
    /// <summary>Multiplies the playing speed of every state.</summary>
    public float speed = 1f;
    /// <summary>
    /// Any value but AlwaysAnimate makes Tick return early while isVisible is false: clocks,
    /// events, transitions and writes all stand still, and playing goes on later from the same
    /// time.
    /// </summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    private AnimatorController? _controller;
    /// <summary>
    /// The path last tried, whether or not it loaded, so a broken path is not loaded and reported
    /// again on each call. Null forces a new attempt.
    /// </summary>
    private string? _loadedFrom;
    /// <summary>
    /// While true, the path in the controller field is ignored.
    /// </summary>
    private bool _explicitController;

    /// <summary>
    /// These three arrays run parallel to the controller's parameter list, so one index fits them
    /// all. The parameter's type decides which one counts; bools and triggers share _bools.
    /// </summary>
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];

    private LayerRun[] _layers = [];
    /// <summary>
    /// True while channels, clips and behaviours match _controller. Clearing it makes the next
    /// EnsureBindings run Bind again.
    /// </summary>
    private bool _bound;
    private readonly List<AnimChannel> _channels = [];
    private readonly Dictionary<AnimationClip, BoundClip> _boundClips = [];
    /// <summary>
    /// Indexed by layer, then state; null where a state has no clip. States that use the same clip
    /// share one BoundClip.
    /// </summary>
    private BoundClip?[][] _stateClips = [];
    private StateBehaviour[][][] _behaviours = [];
    /// <summary>
    /// Both are indexed by channel. _scratch holds source values within one WriteFade call;
    /// _fadeStart holds what a member read when a fade towards it began, and must last until that
    /// fade ends.
    /// </summary>
    private float[] _scratch = [], _fadeStart = [];
    /// <summary>
    /// A channel counts as marked when its entry equals the current _stamp, so raising the stamp
    /// unmarks all channels without clearing the arrays.
    /// </summary>
    private int[] _mark = [], _markTarget = [];
    private int _stamp;

    private Renderer[] _cullRenderers = [];
    private bool _playedWhileDisabled;
    private HashSet<string>? _warnedParams;
    private HashSet<string>? _warnedEvents;
    private bool _warnedNoController;

    internal bool systemIndexed;

    /// <summary>
    /// The playing position of one layer. Times are normalised: 1 is one pass of the clip, and they
    /// are not wrapped or clamped here. A state of -1 means no state was entered yet, a next of -1
    /// means no fade runs; during a fade, state stays the source and next is the target.
    /// </summary>
    private sealed class LayerRun
    {
        public int state = -1;
        public float time;
        /// <summary>
        /// Set on entering a state, so that the first event check also includes an event lying
        /// exactly on the start time.
        /// </summary>
        public bool fresh;
        public int next = -1;
        public float nextTime;
        public bool nextFresh;
        public float fadeElapsed, fadeDuration;
        /// <summary>
        /// Raised by ResetToDefault, Take, FinishFade and a Play that jumps. Code that calls out
        /// compares it afterwards to see whether the layer was moved meanwhile.
        /// </summary>
        public int version;
    }

    /// <summary>
    /// A clip resolved for this animator's objects. Its arrays run parallel to the clip's own
    /// curve, sprite curve and event lists; a channel of -1 marks a curve that could not be bound
    /// and is skipped when writing.
    /// </summary>
    private sealed class BoundClip
    {
        public required AnimationClip clip;
        public required int[] curveChannels;
        public required int[] spriteChannels;
        public required Sprite?[][] sprites;
        public required EngineObject?[] eventReferences;
    }

    // ---- controller ----

    /// <summary>The controller in use: set by code, or loaded from <see cref="controller"/> when first needed.</summary>
    public AnimatorController? runtimeController
    {
        get
        {
            EnsureController();
            return _controller;
        }
        set
        {
            // Setting null hands control back to the path: with _loadedFrom cleared as well, the
            // next EnsureController loads from the controller field again.
            _explicitController = value is not null;
            _controller = value;
            _loadedFrom = null;
            ControllerChanged();
        }
    }

    private void EnsureController()
    {
        if (_explicitController) return;
        if (_loadedFrom == controller) return;
        _loadedFrom = controller;
        _controller = controller.Length == 0 ? null : AnimationContent.LoadController(controller);
        if (_controller is null && controller.Length > 0)
            Log.Error("Animator: controller \"" + controller + "\" could not be loaded", this);
        ControllerChanged();
    }

    /// <summary>Loads the named controller now, so a broken path is reported when the scene loads, even on an object that is off then.</summary>
    internal void LoadControllerNow() => EnsureController();

    /// <summary>
    /// Once its scene is built (or its object copied), an animator still unbound (its object is off until a trigger
    /// turns it on) is bound too, so that switch-on, in play, only starts it.
    /// </summary>
    public void PrepareAtLoad()
    {
        if (!_bound) BindAhead();
    }

    // Binding ahead is quiet: a binding with a problem is dropped, and made (and reported) at the switch-on, as before.
    private bool _bindingAhead, _aheadFailed;

    private void BindAhead()
    {
        _bindingAhead = true;
        _aheadFailed = false;
        // EnsureBindings sets _bound even when single bindings failed. Clearing it below after a
        // failure makes OnEnable bind again, this time with warnings written to the log.
        try { EnsureBindings(); }
        finally { _bindingAhead = false; }
        if (_aheadFailed) _bound = false;
    }

    private void BindWarning(string message)
    {
        if (_bindingAhead) _aheadFailed = true;
        else Log.Warning(message, this);
    }

    /// <summary>
    /// Drops the state that depended on the former controller: parameters return to their defaults,
    /// layers to "no state", and _bound is cleared. Binding itself waits for EnsureBindings, so
    /// changing the controller stays cheap.
    /// </summary>
    private void ControllerChanged()
    {
        var c = _controller;
        int n = c?.parameters.Count ?? 0;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c!.parameters[i];
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            // A trigger starts unset whatever its defaultBool says; only a Bool takes that
            // default.
            _bools[i] = p.type == AnimatorParameterType.Bool && p.defaultBool;
        }
        _layers = new LayerRun[c?.layers.Count ?? 0];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun();
        _bound = false;
        _warnedNoController = false;
    }

    // ---- binding ----

    /// <summary>Finds the animated objects and members again (after the hierarchy changed) and starts over at the default states.</summary>
    public void Rebind()
    {
        _bound = false;
        EnsureBindings();
        // States are entered afresh without OnStateExit for the ones left, and OnStateEnter is
        // called only while live.
        ResetToDefault(live);
    }

    private AnimatorController? EnsureBindings()
    {
        EnsureController();
        var c = _controller;
        if (c is not null && !_bound)
        {
            // Set before Bind, so a call that comes back here during binding does not start a
            // second one.
            _bound = true;
            Bind(c);
        }
        return c;
    }

    /// <summary>Bindings made and every layer in a state (a controller set while enabled enters its default states).</summary>
    private void EnsureBound()
    {
        var c = EnsureBindings();
        if (c is null) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            var L = _layers[i];
            // Layers already in a state are left alone, which makes this cheap to call each frame
            // and keeps a position set by Play. A layer without states stays at -1 and is skipped
            // by Tick and Apply.
            if (L.state >= 0 || c.layers[i].states.Count == 0) continue;
            L.state = c.layers[i].defaultIndex;
            L.time = 0f;
            L.fresh = true;
            if (live) Enter(i, L.state);
        }
    }

    private void Bind(AnimatorController c)
    {
        _channels.Clear();
        _boundClips.Clear();
        // Maps an owner and member to one channel across all clips of all layers. WriteFade relies
        // on this: it recognises that source and target animate the same member by comparing
        // channel indices.
        var channelIndex = new Dictionary<(EngineObject, string), int>();
        _stateClips = new BoundClip?[c.layers.Count][];
        _behaviours = new StateBehaviour[c.layers.Count][][];
        for (int l = 0; l < c.layers.Count; l++)
        {
            var states = c.layers[l].states;
            _stateClips[l] = new BoundClip?[states.Count];
            _behaviours[l] = new StateBehaviour[states.Count][];
            for (int s = 0; s < states.Count; s++)
            {
                var clip = states[s].clip;
                if (clip is not null)
                {
                    if (!_boundClips.TryGetValue(clip, out var bc))
                        _boundClips[clip] = bc = BindClip(clip, channelIndex);
                    _stateClips[l][s] = bc;
                }
                _behaviours[l][s] = MakeBehaviours(states[s]);
            }
        }
        _cullRenderers = GetComponentsInChildren<Renderer>(true);
        // The channel count is final only after all clips are bound, so these arrays are sized
        // last. Their zero marks match no fade, because WriteFade raises _stamp before using it
        // and the first stamp is 1.
        int n = _channels.Count;
        _scratch = new float[n];
        _fadeStart = new float[n];
        _mark = new int[n];
        _markTarget = new int[n];
    }

    private BoundClip BindClip(AnimationClip clip, Dictionary<(EngineObject, string), int> channelIndex)
    {
        var go = gameObject;
        var curveCh = new int[clip.curves.Count];
        for (int i = 0; i < curveCh.Length; i++)
            curveCh[i] = Channel(clip, clip.curves[i].target, false, channelIndex);
        var spriteCh = new int[clip.spriteCurves.Count];
        var sprites = new Sprite?[clip.spriteCurves.Count][];
        for (int i = 0; i < spriteCh.Length; i++)
        {
            var sc = clip.spriteCurves[i];
            spriteCh[i] = Channel(clip, sc.target, true, channelIndex);
            sprites[i] = new Sprite?[sc.sprites.Length];
            for (int k = 0; k < sc.sprites.Length; k++)
            {
                var spriteName = sc.sprites[k];
                // A key without a name keeps a null sprite, so reaching it writes null to the
                // target; this is not a missing sprite and gives no warning.
                if (spriteName is null) continue;
                sprites[i][k] = AnimationContent.ResolveSprite(spriteName, sc.indices.Length > k ? sc.indices[k] : -1);
                if (sprites[i][k] is null)
                    BindWarning("Animator: clip \"" + clip.name + "\" swaps to sprite \"" + spriteName + "\", which was not found");
            }
        }
        var refs = new EngineObject?[clip.events.Count];
        for (int i = 0; i < refs.Length; i++)
        {
            var e = clip.events[i];
            AnimationEventDispatch.PrepareAhead(go, e);
            // Only events with an object argument and a path need a lookup. For the others the
            // reference stays null and is passed on to Send like that.
            if (e.argKind != AnimationEventArgKind.Object || e.objectPath.Length == 0) continue;
            refs[i] = CurveBinder.FindObject(go, e.objectPath);
            if (refs[i] is null)
                BindWarning("Animator: clip \"" + clip.name + "\" event \"" + e.function + "\" refers to a missing object \"" + e.objectPath + "\"");
        }
        return new BoundClip { clip = clip, curveChannels = curveCh, spriteChannels = spriteCh, sprites = sprites, eventReferences = refs };
    }

    /// <summary>
    /// Returns the index of the channel for a curve, or -1 after a warning when it cannot be bound.
    /// A member already bound by another curve gives the existing index, and the channel just made
    /// is dropped.
    /// </summary>
    private int Channel(AnimationClip clip, CurveTarget target, bool sprite, Dictionary<(EngineObject, string), int> channelIndex)
    {
        var ch = CurveBinder.Bind(gameObject, target, sprite, out var problem);
        if (ch is null)
        {
            BindWarning("Animator: clip \"" + clip.name + "\" curve " + target + " is not bound: " + problem);
            return -1;
        }
        // The prefix keeps a sprite channel apart from a value channel on the same owner and
        // member, since they are written by different methods.
        var key = (ch.owner, (sprite ? "sprite:" : "") + target.member);
        if (channelIndex.TryGetValue(key, out int existing)) return existing;
        _channels.Add(ch);
        channelIndex[key] = _channels.Count - 1;
        return _channels.Count - 1;
    }

    /// <summary>
    /// Makes new instances for this animator and state, so behaviours can keep fields of their own.
    /// A name that is unknown, or a type that fails in its constructor or is no StateBehaviour, is
    /// left out and the rest still work.
    /// </summary>
    private StateBehaviour[] MakeBehaviours(AnimatorState s)
    {
        if (s.behaviours.Length == 0) return [];
        var list = new List<StateBehaviour>();
        foreach (var typeName in s.behaviours)
        {
            var t = AnimationContent.FindBehaviourType(typeName);
            if (t is null)
            {
                BindWarning("Animator: state \"" + s.name + "\" names the state behaviour \"" + typeName + "\", which does not exist");
                continue;
            }
            try { list.Add((StateBehaviour)Activator.CreateInstance(t)!); }
            catch (Exception ex)
            {
                if (_bindingAhead) _aheadFailed = true;
                else Log.Exception(ex, this);
            }
        }
        return [.. list];
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        AnimatorSystem.For(EngineLoop.RequireCurrent()).Add(this);
        // Play while off has already chosen a state and written its pose, so the reset to defaults
        // is skipped once; EnsureBound only fills layers that have no state yet.
        if (_playedWhileDisabled)
        {
            _playedWhileDisabled = false;
            EnsureBound();
        }
        else
        {
            EnsureBindings();
            ResetToDefault(true);
        }
    }

    protected internal override void OnDisable()
    {
        EngineLoop.Current?.GetSystem<AnimatorSystem>()?.Remove(this);
    }

    /// <summary>
    /// Whether culling would let it run: some renderer on its object or below was seen by a camera in the last drawn
    /// frame. Without renderers, or while no camera draws (headless runs), it counts as visible.
    /// </summary>
    public bool isVisible
    {
        get
        {
            var rs = RenderSystem.current;
            if (rs is null || rs.cameras.Count == 0 || _cullRenderers.Length == 0) return true;
            for (int i = 0; i < _cullRenderers.Length; i++)
                if (_cullRenderers[i] != null && _cullRenderers[i].isVisible) return true;
            return false;
        }
    }

    /// <summary>
    /// Puts each layer that has states at the start of its default state and drops a running fade.
    /// Raising the version stops an event loop that is still running for the old position.
    /// </summary>
    private void ResetToDefault(bool callEnter)
    {
        var c = _controller;
        if (c is null) return;
        for (int l = 0; l < _layers.Length; l++)
        {
            var L = _layers[l];
            if (c.layers[l].states.Count == 0) continue;
            L.state = c.layers[l].defaultIndex;
            L.time = 0f;
            L.fresh = true;
            L.next = -1;
            L.version++;
            if (callEnter) Enter(l, L.state);
        }
    }

    // ---- the frame ----

    internal void Tick()
    {
        EnsureBound();
        var c = _controller;
        if (c is null) return;
        if (cullingMode != AnimatorCullingMode.AlwaysAnimate && !isVisible) return;
        // The animator's speed is folded into dt, so it scales state clocks and fades alike.
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        for (int l = 0; l < _layers.Length; l++)
        {
            if (_layers[l].state < 0) continue;
            UpdateLayer(c, l, dt);
            // An event or behaviour may have switched the animator off. Returning before Apply
            // leaves the animated values where they are.
            if (!live) return;
        }
        Apply(c);
    }

    private float StateSpeed(AnimatorState st) => st.speedParameterIndex < 0 ? st.speed : st.speed * _floats[st.speedParameterIndex];

    /// <summary>
    /// Moves the current state, then the fade target if there is one, firing the events each clock
    /// passed. Transitions are checked only when no fade runs, so a running fade is not interrupted
    /// by another transition.
    /// </summary>
    private void UpdateLayer(AnimatorController c, int l, float dt)
    {
        var L = _layers[l];
        var layer = c.layers[l];
        int version = L.version;
        var st = layer.states[L.state];
        float prev = L.time;
        // Seconds become passes of the clip: 0.5 s at speed 1 on a clip of 2 s adds 0.25.
        L.time += dt * StateSpeed(st) / st.length;
        // Read and cleared before events fire. An event may call Play, which sets fresh for the
        // new state, and clearing it afterwards would lose that.
        bool fresh = L.fresh;
        L.fresh = false;
        FireEvents(l, L.state, prev, L.time, fresh, version);
        // When an event moved the layer, the clock values read above belong to the old position,
        // so the rest of this step is dropped.
        if (version != L.version || !live) return;
        if (L.next >= 0)
        {
            var nst = layer.states[L.next];
            float np = L.nextTime;
            L.nextTime += dt * StateSpeed(nst) / nst.length;
            bool nfresh = L.nextFresh;
            L.nextFresh = false;
            FireEvents(l, L.next, np, L.nextTime, nfresh, version);
            if (version != L.version || !live) return;
            // The absolute value lets a fade finish at negative speed too. At speed 2 a fade of
            // 0.4 s takes 0.2 s; at speed 0 it stands still.
            L.fadeElapsed += MathF.Abs(dt);
            if (L.fadeElapsed >= L.fadeDuration) FinishFade(l);
            return;
        }
        CheckTransitions(layer, l, prev);
    }

    /// <summary>
    /// The first ready transition in list order wins, and those from any state come before the
    /// state's own. A negative toIndex has no target and is passed over. At most one transition is
    /// taken per layer and frame.
    /// </summary>
    private void CheckTransitions(AnimatorLayer layer, int l, float prev)
    {
        var L = _layers[l];
        var anyList = layer.anyStateTransitions;
        for (int i = 0; i < anyList.Count; i++)
        {
            var t = anyList[i];
            if (t.toIndex < 0 || (t.toIndex == L.state && !t.canTransitionToSelf)) continue;
            if (Ready(t, prev, L.time)) { Take(l, t); return; }
        }
        var own = layer.states[L.state].transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.toIndex < 0) continue;
            if (Ready(t, prev, L.time)) { Take(l, t); return; }
        }
    }

    /// <summary>
    /// Needs the exit point, if there is one, and all conditions at once. A transition with neither
    /// is ready at the first check.
    /// </summary>
    private bool Ready(AnimatorTransition t, float prev, float now)
    {
        if (t.hasExitTime)
        {
            // With exit time 0.75, a step from 0.7 to 0.8 gives floors -1 and 0, so it is reached;
            // from 0.8 to 0.9 both are 0, so it is not; from 1.7 to 1.8 they are 0 and 1, reached
            // again. Conditions that become true between these points wait for the next pass.
            float e = t.exitTime;
            // Below 1 the exit point comes round once per loop; from 1 on it is reached once and stays reached.
            bool reached = e < 1f ? MathF.Floor(prev - e) < MathF.Floor(now - e) : now >= e;
            if (!reached) return false;
        }
        var conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var cd = ref conds[i];
            int p = cd.parameterIndex;
            var type = _controller!.parameters[p].type;
            float v = type switch
            {
                AnimatorParameterType.Float => _floats[p],
                AnimatorParameterType.Int => _ints[p],
                _ => _bools[p] ? 1f : 0f,
            };
            // Ints are tested for equality as ints, because a float cannot hold every large int
            // exactly; the threshold is cut to a whole number, so 2.9 tests against 2. Greater and
            // Less compare as floats. An unknown mode blocks the transition.
            bool ok = cd.mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cd.threshold,
                ConditionMode.Less => v < cd.threshold,
                ConditionMode.Equals => type == AnimatorParameterType.Int ? _ints[p] == (int)cd.threshold : v == cd.threshold,
                ConditionMode.NotEqual => type == AnimatorParameterType.Int ? _ints[p] != (int)cd.threshold : v != cd.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(int l, AnimatorTransition t)
    {
        // Uses up the triggers this transition tests, before any callback runs. Other triggers
        // stay set for later transitions.
        var conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
            if (_controller!.parameters[conds[i].parameterIndex].type == AnimatorParameterType.Trigger)
                _bools[conds[i].parameterIndex] = false;
        var L = _layers[l];
        L.version++;
        // Without a duration the switch is complete at once. The layer's fields are set before
        // Exit and Enter, so behaviours that ask the animator already see the new state.
        if (t.duration <= 0f)
        {
            int old = L.state;
            L.state = t.toIndex;
            L.time = t.offset;
            L.fresh = true;
            Exit(l, old);
            Enter(l, L.state);
            return;
        }
        L.next = t.toIndex;
        L.nextTime = t.offset;
        L.nextFresh = true;
        L.fadeElapsed = 0f;
        L.fadeDuration = t.duration;
        // Remembers the present value of each member the target animates, as the starting point
        // for those the source does not animate. Sprites need none, since they switch at once.
        var bc = _stateClips[l][L.next];
        if (bc is not null)
            for (int i = 0; i < bc.curveChannels.Length; i++)
            {
                int ch = bc.curveChannels[i];
                if (ch >= 0 && _channels[ch].alive) _fadeStart[ch] = _channels[ch].Read();
            }
        // The target is entered when the fade begins, while the source is exited only in
        // FinishFade, so both count as active in between.
        Enter(l, L.next);
    }

    private void FinishFade(int l)
    {
        var L = _layers[l];
        int old = L.state;
        L.state = L.next;
        L.time = L.nextTime;
        // The target's events have been firing since the fade began, so its start must not be
        // counted a second time.
        L.fresh = false;
        L.next = -1;
        L.version++;
        Exit(l, old);
    }

    private void Enter(int l, int state)
    {
        var list = _behaviours.Length > l && _behaviours[l].Length > state ? _behaviours[l][state] : null;
        if (list is null || list.Length == 0) return;
        // The state entered is either a fade target, which runs on nextTime, or the current state,
        // which runs on time.
        var info = StateInfo(l, state, _layers[l].next == state ? _layers[l].nextTime : _layers[l].time);
        foreach (var b in list)
        {
            // Each behaviour has its own try, so one that throws is logged and the next ones still
            // run.
            try { b.OnStateEnter(this, info, l); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    private void Exit(int l, int state)
    {
        var list = _behaviours.Length > l && _behaviours[l].Length > state ? _behaviours[l][state] : null;
        if (list is null || list.Length == 0) return;
        // Behaviours are told a normalised time of 1 on exit, whatever time the state had really
        // reached.
        var info = StateInfo(l, state, 1f);
        foreach (var b in list)
        {
            try { b.OnStateExit(this, info, l); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    /// <summary>
    /// Fires the events between two normalised times, leaving out the start and including the end,
    /// so an event on a frame boundary fires once: at 0.5 s it fires in the step ending at 0.5, not
    /// in the one starting there. With inclusive set the start counts too. A clock running
    /// backwards fires nothing.
    /// </summary>
    private void FireEvents(int l, int state, float prev, float now, bool inclusive, int version)
    {
        var bc = _stateClips[l][state];
        if (bc is null) return;
        var events = bc.clip.events;
        if (events.Count == 0 || now < prev || (now == prev && !inclusive)) return;
        var st = _controller!.layers[l].states[state];
        float len = st.length;
        float a = prev * len, b = now * len;
        if (!st.isLooping)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float et = events[i].time;
                if ((inclusive ? et >= a : et > a) && et <= b && !Fire(bc, i, l, version)) return;
            }
            return;
        }
        // Counts the passes touched and shifts each event by whole lengths. With a length of 2 s,
        // an event at 0.5 and a step from 1.9 to 2.6, passes 0 and 1 are tried; the event lies at
        // 0.5 and 2.5, and only the second fires. After a huge step the last four passes remain.
        int k0 = (int)MathF.Floor(a / len), k1 = (int)MathF.Floor(b / len);
        if (k1 - k0 > 3) k0 = k1 - 3; // a huge step fires a few passes, not thousands
        for (int k = k0; k <= k1; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float et = events[i].time + k * len;
                if ((inclusive ? et >= a : et > a) && et <= b && !Fire(bc, i, l, version)) return;
            }
    }

    /// <summary>Sends one event; false when the layer changed or the animator stopped under it.</summary>
    private bool Fire(BoundClip bc, int i, int l, int version)
    {
        var e = bc.clip.events[i];
        if (!AnimationEventDispatch.Send(gameObject, e, bc.eventReferences[i]))
        {
            _warnedEvents ??= [];
            // Warns once per function name for this animator, as a looping clip would otherwise
            // repeat it each pass.
            if (_warnedEvents.Add(e.function))
                Log.Warning("Animator: event \"" + e.function + "\" of clip \"" + bc.clip.name + "\" has no receiver on \"" + name + "\"", this);
        }
        return _layers[l].version == version && live;
    }

    /// <summary>
    /// Layers write in order, so a later layer overwrites members it shares with an earlier one.
    /// Weight only switches a layer above the first on or off: 0.3 writes the same values as 1.
    /// </summary>
    private void Apply(AnimatorController c)
    {
        for (int l = 0; l < _layers.Length; l++)
        {
            var L = _layers[l];
            if (L.state < 0 || (l > 0 && c.layers[l].weight <= 0f)) continue;
            var cur = _stateClips[l][L.state];
            float tc = SampleTime(c.layers[l].states[L.state], L.time);
            if (L.next < 0)
            {
                if (cur is not null) WriteClip(cur, tc);
                continue;
            }
            var nxt = _stateClips[l][L.next];
            float tn = SampleTime(c.layers[l].states[L.next], L.nextTime);
            float w = L.fadeDuration <= 0f ? 1f : MathUtil.Clamp01(L.fadeElapsed / L.fadeDuration);
            WriteFade(cur, tc, nxt, tn, w);
        }
    }

    private static float SampleTime(AnimatorState st, float normalized)
    {
        float len = st.length;
        // For a clip of 2 s at normalised time 1.25, a looping state samples 0.5 s, while one that
        // does not loop holds the end at 2 s.
        return st.isLooping ? MathUtil.Repeat(normalized * len, len) : MathUtil.Clamp01(normalized) * len;
    }

    private void WriteClip(BoundClip bc, float t)
    {
        var curves = bc.clip.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            int ch = bc.curveChannels[i];
            if (ch < 0) continue;
            var channel = _channels[ch];
            if (channel.alive) channel.Write(curves[i].curve.Evaluate(t));
        }
        var sprites = bc.clip.spriteCurves;
        for (int i = 0; i < sprites.Count; i++)
        {
            int ch = bc.spriteChannels[i];
            if (ch < 0) continue;
            var channel = _channels[ch];
            if (channel.alive) channel.WriteSprite(SpriteAt(bc, i, t));
        }
    }

    /// <summary>
    /// Works in three steps: sample the source into _scratch, write the target's channels blended,
    /// then write the channels only the source has. Either clip may be null, for a state without
    /// one. The marks are what keeps the last step from overwriting the target.
    /// </summary>
    private void WriteFade(BoundClip? src, float ts, BoundClip? dst, float td, float w)
    {
        int stamp = ++_stamp;
        if (src is not null)
            for (int i = 0; i < src.curveChannels.Length; i++)
            {
                int ch = src.curveChannels[i];
                if (ch < 0) continue;
                _scratch[ch] = src.clip.curves[i].curve.Evaluate(ts);
                _mark[ch] = stamp;
            }
        if (dst is not null)
        {
            for (int i = 0; i < dst.curveChannels.Length; i++)
            {
                int ch = dst.curveChannels[i];
                if (ch < 0) continue;
                _markTarget[ch] = stamp;
                var channel = _channels[ch];
                if (!channel.alive) continue;
                float v = dst.clip.curves[i].curve.Evaluate(td);
                if (!channel.discrete)
                {
                    // Blends from the source's value of this frame if the source animates the
                    // member, otherwise from the value read when the fade began. From 10 to 20 at
                    // weight 0.25 this writes 12.5. Discrete channels skip the blend and take the
                    // target's value.
                    float from = _mark[ch] == stamp ? _scratch[ch] : _fadeStart[ch];
                    v = from + (v - from) * w;
                }
                channel.Write(v);
            }
            for (int i = 0; i < dst.spriteChannels.Length; i++)
            {
                int ch = dst.spriteChannels[i];
                if (ch < 0) continue;
                _markTarget[ch] = stamp;
                if (_channels[ch].alive) _channels[ch].WriteSprite(SpriteAt(dst, i, td));
            }
        }
        if (src is null) return;
        // What only the source animates holds the source's values through the fade.
        for (int i = 0; i < src.curveChannels.Length; i++)
        {
            int ch = src.curveChannels[i];
            if (ch < 0 || _markTarget[ch] == stamp || !_channels[ch].alive) continue;
            _channels[ch].Write(_scratch[ch]);
        }
        for (int i = 0; i < src.spriteChannels.Length; i++)
        {
            int ch = src.spriteChannels[i];
            if (ch < 0 || _markTarget[ch] == stamp || !_channels[ch].alive) continue;
            _channels[ch].WriteSprite(SpriteAt(src, i, ts));
        }
    }

    /// <summary>
    /// Finds the last key at or before t by halving, so the key times must ascend. Before the first
    /// key the first sprite shows; a curve without keys gives null.
    /// </summary>
    private static Sprite? SpriteAt(BoundClip bc, int curve, float t)
    {
        var times = bc.clip.spriteCurves[curve].times;
        var sprites = bc.sprites[curve];
        if (times.Length == 0) return null;
        int lo = 0, hi = times.Length - 1;
        if (t <= times[0]) return sprites[0];
        while (lo < hi)
        {
            // Rounds up, because lo = mid would never advance when lo and hi are neighbours. For
            // times 0, 0.1, 0.2 and t = 0.15, mid is 1 (lo becomes 1), then 2 (hi becomes 1), and
            // sprite 1 is returned.
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return sprites[lo];
    }

    // ---- playing by code ----

    /// <summary>
    /// Jumps to <paramref name="stateName"/> (layer -1: the first layer that has it) at <paramref name="normalizedTime"/>
    /// (negative infinity: from the start, or where it is when it already plays). Works while disabled: the pose is
    /// written at once and enabling goes on from there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        EnsureBound();
        var c = _controller;
        if (c is null) { WarnNoController(); return; }
        int l = -1, s = -1;
        if (layer >= 0 && layer < c.layers.Count) { l = layer; s = c.layers[layer].IndexOf(stateName); }
        else if (layer < 0)
            for (int i = 0; i < c.layers.Count && s < 0; i++) { l = i; s = c.layers[i].IndexOf(stateName); }
        if (s < 0)
        {
            Log.Warning("Animator.Play: state \"" + stateName + "\" could not be found", this);
            return;
        }
        var L = _layers[l];
        bool keep = float.IsNegativeInfinity(normalizedTime);
        // A running fade is given up first. Its target was entered when the fade began, so it gets
        // its exit here, unless it is the state being asked for.
        if (L.next >= 0)
        {
            int abandoned = L.next;
            L.next = -1;
            if (abandoned != s) Exit(l, abandoned);
        }
        // Nothing restarts when the state already plays and no time was given. With a time, even
        // the same state is exited and entered again.
        if (!(keep && L.state == s))
        {
            int old = L.state;
            L.state = s;
            L.time = keep ? 0f : normalizedTime;
            L.fresh = true;
            L.version++;
            if (old >= 0) Exit(l, old);
            Enter(l, s);
        }
        // No Tick comes while the animator is off, so the pose is written here, and the flag keeps
        // OnEnable from resetting it.
        if (!live)
        {
            _playedWhileDisabled = true;
            Apply(c);
        }
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].next >= 0;

    /// <summary>
    /// Goes through runtimeController, so asking may load the controller.
    /// </summary>
    public int layerCount => runtimeController?.layers.Count ?? 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        if (layer < 0 || layer >= _layers.Length || _layers[layer].state < 0) return default;
        return StateInfo(layer, _layers[layer].state, _layers[layer].time);
    }

    /// <summary>The state a transition leads to (default when none runs).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].next < 0) return default;
        return StateInfo(layer, _layers[layer].next, _layers[layer].nextTime);
    }

    /// <summary>Name of the state playing on <paramref name="layer"/> (the source while a transition runs); "" when none.</summary>
    public string GetCurrentStateName(int layer = 0) => GetCurrentAnimatorStateInfo(layer).name ?? "";

    /// <summary>Normalised time of that state: 1 is one pass of its clip; it keeps growing after a clip that does not loop ends.</summary>
    public float GetCurrentNormalizedTime(int layer = 0) => GetCurrentAnimatorStateInfo(layer).normalizedTime;

    /// <summary>
    /// The speed reported is the state's own, without its speed parameter or the animator's speed.
    /// </summary>
    private AnimatorStateInfo StateInfo(int layer, int state, float time)
    {
        var s = _controller!.layers[layer].states[state];
        return new AnimatorStateInfo(s.name, time, s.length, s.speed, s.isLooping);
    }

    // ---- parameters ----

    public bool HasParameter(string parameter) => (runtimeController?.ParameterIndex(parameter) ?? -1) >= 0;

    /// <summary>
    /// Float and int parameters accept each other's calls, and the value is stored in the
    /// parameter's own type. Writing 2.9 to an int parameter stores 2, and -2.9 stores -2.
    /// </summary>
    public void SetFloat(string parameter, float value)
    {
        int i = Param(parameter, AnimatorParameterType.Float);
        if (i < 0) return;
        if (_controller!.parameters[i].type == AnimatorParameterType.Int) _ints[i] = (int)value;
        else _floats[i] = value;
    }

    public float GetFloat(string parameter)
    {
        int i = Param(parameter, AnimatorParameterType.Float);
        return i < 0 ? 0f : _controller!.parameters[i].type == AnimatorParameterType.Int ? _ints[i] : _floats[i];
    }

    public void SetInteger(string parameter, int value)
    {
        int i = Param(parameter, AnimatorParameterType.Int);
        if (i < 0) return;
        if (_controller!.parameters[i].type == AnimatorParameterType.Float) _floats[i] = value;
        else _ints[i] = value;
    }

    public int GetInteger(string parameter)
    {
        int i = Param(parameter, AnimatorParameterType.Int);
        return i < 0 ? 0 : _controller!.parameters[i].type == AnimatorParameterType.Float ? (int)_floats[i] : _ints[i];
    }

    /// <summary>
    /// Bools and triggers share storage and pass the same type check, so this also sets or clears a
    /// trigger.
    /// </summary>
    public void SetBool(string parameter, bool value)
    {
        int i = Param(parameter, AnimatorParameterType.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public bool GetBool(string parameter)
    {
        int i = Param(parameter, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string parameter)
    {
        int i = Param(parameter, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    /// <summary>Whether a trigger is set and not yet taken by a transition.</summary>
    public bool GetTrigger(string parameter)
    {
        int i = Param(parameter, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    public void ResetTrigger(string parameter)
    {
        int i = Param(parameter, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    /// <summary>
    /// Turns a name into an index, or -1 after a warning, and callers then do nothing or return
    /// zero or false. Types need only match in kind: float with int, bool with trigger. SetFloat on
    /// a bool parameter is refused.
    /// </summary>
    private int Param(string parameter, AnimatorParameterType wanted)
    {
        EnsureController();
        var c = _controller;
        if (c is null) { WarnNoController(); return -1; }
        int i = c.ParameterIndex(parameter);
        if (i < 0)
        {
            if (FirstWarning(parameter)) Log.Warning("Animator: Parameter '" + parameter + "' does not exist.", this);
            return -1;
        }
        var have = c.parameters[i].type;
        bool numeric = wanted is AnimatorParameterType.Float or AnimatorParameterType.Int;
        bool flag = wanted is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (numeric != (have is AnimatorParameterType.Float or AnimatorParameterType.Int) || flag != (have is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
        {
            if (FirstWarning(parameter))
                Log.Warning("Animator: Parameter '" + parameter + "' is a " + have.ToString().ToLowerInvariant() + ", not a " + wanted.ToString().ToLowerInvariant() + ".", this);
            return -1;
        }
        return i;
    }

    /// <summary>
    /// True only the first time a name is seen. Missing names and wrong types share the set, and it
    /// is not cleared when the controller changes.
    /// </summary>
    private bool FirstWarning(string parameter)
    {
        _warnedParams ??= new HashSet<string>(StringComparer.Ordinal);
        return _warnedParams.Add(parameter);
    }

    private void WarnNoController()
    {
        // One warning until ControllerChanged clears the flag, so calls made each frame do not
        // flood the log.
        if (_warnedNoController) return;
        _warnedNoController = true;
        Log.Warning("Animator: no controller is set on \"" + name + "\"", this);
    }
}
