/*
 * Plays the shipped world on a headless host with random scripted input until enough world time
 * has passed. Each pass of the loop in Run presses Start if the main menu is up, runs one frame,
 * collects the errors, and then handles whichever applies: out of play, dead, due a fatal fall, or
 * ready for the next action. Act and Hunt only queue input, which later frames consume. Two game
 * clocks run side by side: played follows world time and decides the length, warm-up and falls,
 * while t counts frames in play and schedules the script.
 */
using System.Diagnostics;
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>
/// The shipped world headless for hours of game time as fast as it runs, played by a seeded
/// random script: walking and turning, fighting with weapon, kick and bow, picking up, the
/// inventory, dying (now and then by a fatal fall) and starting again from the main menu. It
/// counts the errors logged, the growth of the managed heap after warm-up, and the most views
/// and arrows alive at once against what the player sees. VASK_SOAK_HOURS sets the length.
/// </summary>
public sealed class SoakScenario : IBenchScenario
{
    private const double Frame = 1.0 / 30.0;
    /// <summary>
    /// The first heap reading is taken after ten game minutes, and growth is measured against it.
    /// </summary>
    private const double WarmUpSeconds = 600.0;
    private const double FallEverySeconds = 900.0;

    private static readonly Key[] MoveKeys = [Key.W, Key.A, Key.S, Key.D];

    /// <summary>
    /// A fixed seed, so the script draws the same sequence of random numbers each run.
    /// </summary>
    private readonly Random _random = new(20261226);
    /// <summary>
    /// When each view without a visible object was first noticed, in played seconds. Keys are
    /// compared by identity, so two states that count as equal stay apart.
    /// </summary>
    private Dictionary<VisibleObjectState, double> _staleSince = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The spare dictionary: Sample fills it and swaps it with _staleSince, so no new one is made
    /// each frame.
    /// </summary>
    private Dictionary<VisibleObjectState, double> _stillViewed = new(ReferenceEqualityComparer.Instance);

    public string Name => "soak";

    public string Description => "shipped world headless for two hours of game time of scripted random play: errors, heap growth, views and arrows";

    public void Run(BenchReport report)
    {
        // Read with the invariant culture, so "0.5" means half an hour everywhere. A missing,
        // unreadable, zero or negative value gives two hours.
        var hours = double.TryParse(Environment.GetEnvironmentVariable("VASK_SOAK_HOURS"), System.Globalization.CultureInfo.InvariantCulture, out var h) && h > 0 ? h : 2.0;
        var input = new ScriptedInputSource();
        using var host = ShippedGame.Boot(input);
        var shots = 0;
        void CountShot(ArrowData arrow) => shots++;
        // A static event, so the handler is a named function that can be removed at the end; left
        // in place, it would keep counting after this run.
        UnitController.GlobalOnShoot += CountShot;
        UnitState? armed = null;
        var clock = Stopwatch.StartNew();
        double played = 0, t = 0, nextAction = 0, nextFall = FallEverySeconds, deadSince = -1, releaseAt = 0;
        long warmHeap = 0;
        int kills = 0, lastDead = 0, errors = 0, thrown = 0, deaths = 0, worlds = 0, viewsMax = 0, visibleMax = 0, arrowsMax = 0;
        var idleFrames = 0;
        var staleMax = 0.0;
        Key? held = null;

        var nextNote = 30.0;
        while (played < hours * 3600.0)
        {
            // Progress notes follow real time, one about every 30 seconds, however fast the game
            // runs.
            if (clock.Elapsed.TotalSeconds >= nextNote)
            {
                nextNote += 30.0;
                BenchReport.Note($"{played / 60.0:0} game minutes, {deaths} deaths, {errors + thrown} errors, screen {UIScreenManager.I.CurrentScreen?.Name}");
            }

            var screen = UIScreenManager.I.CurrentScreen?.Name;
            if (screen == "MainMenu" && !UIScreenManager.I.IsLoadingShown)
            {
                Press("StartButton");
                worlds++;
            }

            // The world and its time are noted before the frame, so the time it adds can be taken
            // as a difference afterwards.
            var world = Logic.CurrentWorldState;
            var running = screen is "PlayerController" or "Inventory" or "Death" && world?.PlayerUnitState is not null;
            var before = running ? world!.CurrentTime : 0.0;
            try
            {
                host.Context.Loop.RunFrame(Frame);
            }
            catch (Exception e)
            {
                // A frame that throws is counted and the soak goes on, so one failure does not end
                // a long run.
                thrown++;
                Log.Exception(e, "A soak frame failed");
            }

            // The sink is emptied after each count, so an entry is counted once and old entries do
            // not swell the heap figure.
            errors += host.LogSink.Entries.Count(e => e.Level == LogLevel.Error);
            host.LogSink.Clear();
            // The world must be the same object as before the frame. If a new one had replaced it,
            // the difference could be far off: 800 s before and 0 s after would take 800 s away
            // from played.
            if (!running || Logic.CurrentWorldState is not { PlayerUnitState: { } player } now || !ReferenceEquals(now, world))
            {
                // Out of play (a pause or another screen the script opened): back out with Escape.
                if (++idleFrames % 300 == 0)
                {
                    // Every 300 idle frames is ten seconds at 30 frames a second.
                    input.TapKey(Key.Escape);
                }

                // About 100 seconds of frames without play. Neither clock moves here, so without
                // this limit the loop could run for ever.
                if (idleFrames > 3000)
                {
                    throw new InvalidOperationException($"The soak is stuck on the screen '{screen}'.");
                }

                continue;
            }

            idleFrames = 0;

            played += now.CurrentTime - before;
            // The script keeps its own clock: the inventory pauses world time, and it must still be closed.
            t += Frame;
            if (warmHeap == 0 && played >= WarmUpSeconds)
            {
                warmHeap = Heap();
            }

            if (!ReferenceEquals(armed, player))
            {
                // Each new player finds a bow and arrows at the start, as if picked up at the camp.
                armed = player;
                Arm(player, host.Context.Assets);
            }

            // Kills are the net rise in dead units from frame to frame: going from 3 to 5 adds 2,
            // while a drop to 1, as bodies leave the list, adds nothing and becomes the new level.
            var deadNow = Logic.CurrentWorldState.AllUnits.Count(u => u.IsDead && !ReferenceEquals(u, player));
            kills += Math.Max(0, deadNow - lastDead);
            lastDead = deadNow;
            Sample(player, played, ref viewsMax, ref visibleMax, ref staleMax, ref arrowsMax);
            if (player.IsDead)
            {
                // deadSince is -1 while the player lives. The first dead frame stores the time and
                // lets go of the controls; more than four seconds later Exit is pressed, which
                // leads back towards the main menu.
                if (deadSince < 0)
                {
                    deadSince = t;
                    deaths++;
                    Release(input, ref held);
                }
                else if (t - deadSince > 4.0)
                {
                    Press("ExitButton");
                    deadSince = -1;
                }

                continue;
            }

            deadSince = -1;
            if (played >= nextFall)
            {
                nextFall += FallEverySeconds;
                // Applied straight to the player's state, not through input. The rest of the pass
                // is skipped, and the result of the hit is seen after the next frame.
                player.ApplyHit(new Hit { UnitSource = player, DamageCrushing = 1e6f });
                continue;
            }

            // held is also the sign that something needs releasing: Act sets it to Key.None when
            // only the bow is drawn.
            if (t >= releaseAt && held is { } key)
            {
                input.ReleaseKey(key);
                input.ReleaseMouseButton(MouseButton.Right);
                held = null;
            }

            if (t >= nextAction)
            {
                // The next action comes 0.3 to 2.8 seconds later.
                nextAction = t + 0.3 + (_random.NextDouble() * 2.5);
                Act(input, player, ref held, ref releaseAt, t);
            }
        }

        Release(input, ref held);
        UnitController.GlobalOnShoot -= CountShot;
        var endHeap = Heap();
        report.Metric("soak.game_hours", played / 3600.0, "h");
        report.Metric("soak.wall_seconds", clock.Elapsed.TotalSeconds, "s");
        report.Metric("soak.exceptions", errors + thrown, "count");
        // From 40 MB to 42 MB is 5 percent. A run that ended before the warm-up has no first
        // reading and reports NaN.
        report.Metric("soak.managed_growth_percent", warmHeap > 0 ? (endHeap - warmHeap) * 100.0 / warmHeap : double.NaN, "%");
        report.Metric("soak.managed_heap_mb", endHeap / (1024.0 * 1024.0), "MB");
        report.Metric("soak.deaths", deaths, "count");
        report.Metric("soak.shots", shots, "count");
        report.Metric("soak.kills", kills, "count");
        report.Metric("soak.worlds", worlds, "count");
        report.Metric("soak.views_max", viewsMax, "views");
        report.Metric("soak.visible_max", visibleMax, "objects");
        report.Metric("soak.stale_view_max_seconds", staleMax, "s");
        report.Metric("soak.arrows_max", arrowsMax, "arrows");
    }

    /// <summary>
    /// The second collection takes what the finalizers let go of after the first, so the figure is
    /// close to what is still reachable.
    /// </summary>
    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Clicks the button of that name anywhere on the current screen, as the pointer would.</summary>
    private static void Press(string button)
    {
        // Calls Click on the button itself and does not go through the scripted input. With no
        // screen, or no button of that name, nothing happens.
        var buttons = new List<Button>();
        if (UIScreenManager.I.CurrentScreen is { } screen)
        {
            screen.GetComponentsInChildren(buttons);
        }

        buttons.Find(b => b.SceneObject.Name == button)?.Click();
    }

    private static void Release(ScriptedInputSource input, ref Key? held)
    {
        // Lets go of every movement key, not just the one in held, so nothing stays down through
        // death or the menu.
        foreach (var k in MoveKeys)
        {
            input.ReleaseKey(k);
        }

        input.ReleaseMouseButton(MouseButton.Right);
        held = null;
    }

    /// <summary>
    /// Views may outnumber what the player sees only between two reconciliations (once a
    /// second of game time): a view whose object is not seen must be gone within that time.
    /// </summary>
    private void Sample(UnitState player, double now, ref int viewsMax, ref int visibleMax, ref double staleMax, ref int arrowsMax)
    {
        // Without a controller or viewer the frame is left out, and the maxima and stale times
        // stay as they were.
        if (Logic.WorldController.GetController(player) is not { } controller || WorldViewer.I is not { } viewer)
        {
            return;
        }

        viewsMax = Math.Max(viewsMax, viewer.CreatedViews.Count);
        // The extra one is the player, whose own view always counts as seen below.
        visibleMax = Math.Max(visibleMax, controller.VisibleList.Count + 1);
        _stillViewed.Clear();
        foreach (var state in viewer.CreatedViews.Keys)
        {
            if (ReferenceEquals(state, player) || controller.IsVisible(state))
            {
                continue;
            }

            // Keeps the earlier time if there is one: first unseen at 100.0 and still there at
            // 100.9 gives 0.9 s. A view that is seen again or gone is not copied, so its count
            // starts afresh.
            var since = _staleSince.TryGetValue(state, out var t) ? t : now;
            _stillViewed[state] = since;
            staleMax = Math.Max(staleMax, now - since);
        }

        (_staleSince, _stillViewed) = (_stillViewed, _staleSince);
        if (Logic.CurrentWorldGameObject?.SceneObject.GetComponent<ArrowsView>() is { } arrows)
        {
            arrowsMax = Math.Max(arrowsMax, arrows.SpawnedArrows.Count);
        }
    }

    private static void Arm(UnitState player, Vask.Engine.Content.AssetDatabase assets)
    {
        var bow = assets.Load<WeaponEquipConfig>("Items/Bow");
        var arrows = assets.Load<WeaponEquipConfig>("Items/Arrows");
        // Both items go into the inventory before either is equipped.
        player.AddInventory(bow, 1);
        player.AddInventory(arrows, 200);
        player.TryEquip(bow, true);
        player.TryEquip(arrows, true);
    }

    /// <summary>Turns the player toward the nearest other unit, as a mouse would (0.4 degrees a pixel).</summary>
    private static void Hunt(ScriptedInputSource input, UnitState player)
    {
        UnitState? target = null;
        var best = float.MaxValue;
        foreach (var unit in Logic.CurrentWorldState.AllUnits)
        {
            var d = System.Numerics.Vector3.DistanceSquared(unit.Position, player.Position);
            if (!ReferenceEquals(unit, player) && !unit.IsDead && d < best)
            {
                best = d;
                target = unit;
            }
        }

        if (target is null)
        {
            return;
        }

        var to = target.Position - player.Position;
        var forward = player.ForwardAxis;
        // The signed angle on the ground plane from the facing direction to the target, from cross
        // and dot product. Facing (0, 0, 1) with the target along (1, 0, 0) gives -90 degrees, so
        // the mouse moves 225 pixels to the right.
        var yaw = MathF.Atan2((forward.X * to.Z) - (forward.Z * to.X), (forward.X * to.X) + (forward.Z * to.Z)) * 180f / MathF.PI;
        input.MoveMouseBy(new System.Numerics.Vector2(-yaw / 0.4f, 0f));
    }

    private void Act(ScriptedInputSource input, UnitState player, ref Key? held, ref double releaseAt, double now)
    {
        // With the inventory open, this action only closes it.
        if (UIScreenManager.I.CurrentScreen?.Name == "Inventory")
        {
            input.TapKey(Key.Escape);
            return;
        }

        if (_random.Next(3) == 0)
        {
            Hunt(input, player);
        }
        else
        {
            // Up to 200 pixels sideways, about 80 degrees at 0.4 degrees a pixel, and up to 30 up
            // or down.
            input.MoveMouseBy(new System.Numerics.Vector2((float)((_random.NextDouble() - 0.5) * 400.0), (float)((_random.NextDouble() - 0.5) * 60.0)));
        }

        // Out of twelve: four walk, two strike with the left button, and the other six cases have
        // one chance each.
        switch (_random.Next(12))
        {
            case 0 or 1 or 2 or 3:
                if (held is { } old)
                {
                    input.ReleaseKey(old);
                }

                // W comes up 77.5 percent of the time: 70 directly, plus a quarter of the other
                // 30. The old key was let go first, so one movement key is down at a time.
                var key = MoveKeys[_random.Next(10) < 7 ? 0 : _random.Next(MoveKeys.Length)];
                input.HoldKey(key);
                held = key;
                releaseAt = now + 1.0 + (_random.NextDouble() * 4.0);
                break;
            case 4 or 5:
                input.TapMouseButton(MouseButton.Left);
                break;
            case 6:
                input.TapKey(Key.LeftShift);
                break;
            case 7:
                // Draw the bow and loose: right button held, then the left.
                input.HoldMouseButton(MouseButton.Right);
                input.TapMouseButton(MouseButton.Left);
                releaseAt = now + 1.5;
                // Run releases the right button only when held is set, so an idle player gets
                // Key.None. A walking player keeps its key, now released with the bow.
                held ??= Key.None;
                break;
            case 8:
                input.TapKey(Key.Space);
                break;
            case 9:
                input.TapKey(Key.E);
                break;
            case 10:
                input.TapKey(Key.Q);
                break;
            default:
                // A look at the inventory, closed again at the next action.
                input.TapKey(_random.Next(3) == 0 ? Key.R : Key.Tab);
                break;
        }
    }
}
