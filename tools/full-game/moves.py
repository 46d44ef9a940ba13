"""The player's moves for a plan: walking to a point, jumps, talking, waiting for scenes."""

from planner import Stuck

PLAYER = "Hero/Player"
BOX = "Story/DialogueBox"
SCREEN_MIDDLE = [960, 300]


def x_of(state):
    return state.pos(PLAYER)[0]


def y_of(state):
    return state.pos(PLAYER)[1]


def hp(state):
    return state.health(PLAYER, "PlayerMovement")


def here(plan, objects=(PLAYER,)):
    """The state of the frame before the plan's frame."""
    states, _ = plan.run(plan.now, list(objects), first=plan.now - 1)
    return states[plan.now - 1]


def go(plan, x, limit=600, extra=()):
    """Runs (D or A held) until the player passes x."""
    key = "D"
    state = here(plan)
    if x_of(state) > x:
        key = "A"
    passed = (lambda s: x_of(s) >= x) if key == "D" else (lambda s: x_of(s) <= x)
    return plan.hold_until(key, passed, limit, [PLAYER, *extra], f"player at x {x}")


def hop_until(plan, key, test, limit, objects, what, every=30):
    """Runs with `key` held until `test` passes, hopping each `every` sixtieths on the way: an item that a full
    backpack leaves lying on the floor stands in the way as a solid box, and a player jumps it."""
    plan.down(key)
    start = plan.now
    while plan.now - start < plan.frames(limit):
        states, _ = plan.run(plan.now + plan.frames(every), objects)
        for frame in sorted(states):
            if test(states[frame]):
                plan.now = frame + 1
                plan.up(key)
                return states[frame]
        plan.now += plan.frames(every)
        plan.press("Space")
    raise Stuck(f"{what} not reached by frame {plan.now}")


def jump(plan, double=False, gap=18):
    plan.press("Space")
    if double:
        plan.wait(gap - 2)
        plan.press("Space")


def land(plan, limit=240):
    """Waits until the player stands on something."""
    return plan.until(lambda s: s.comp(PLAYER, "PlayerMovement").get("isGround"), limit, [PLAYER], "landing")


def scene(plan, name, limit=600, objects=(PLAYER,)):
    state = plan.until(lambda s: s.scene == name, limit, list(objects), f"scene {name}")
    plan.note(f"{name} entered")
    return state


def talk(plan, limit=1500):
    """T beside a character, then a tap whenever a line may be written out, until the box closes."""
    plan.press("T")
    opened = False
    start = plan.now
    while plan.now - start < plan.frames(limit):
        block = plan.now
        for f in range(block, block + plan.frames(120), plan.frames(6)):
            plan.events.append({"frame": f, "kind": "pointerDown", "at": SCREEN_MIDDLE, "tag": f})
            plan.events.append({"frame": f + 1, "kind": "pointerUp", "at": SCREEN_MIDDLE, "tag": f})
        states, _ = plan.run(block + plan.frames(122), [BOX], first=block)
        closed = None
        for f in sorted(states):
            if states[f].active(BOX):
                opened = True
            elif opened:
                closed = f
                break
        if closed is not None:
            # Taps after the box closed would reach the level: they go.
            plan.events = [e for e in plan.events if e.get("tag", -1) <= closed]
            plan.now = closed + plan.frames(2)
            break
        plan.now = block + plan.frames(120)
    else:
        raise Stuck(f"the conversation did not close by frame {plan.now}")
    plan.wait(2)


def timed(plan, body, ok, waits=range(0, 300, 10)):
    """Plays `body` after the first wait that makes it work (`ok` true afterwards): for passages whose
    moving parts (a lift, a shooter) must be in the right place when the player goes."""
    import copy
    for w in waits:
        trial = copy.deepcopy(plan)
        trial.wait(w)
        try:
            body(trial)
            if not ok(trial):
                continue
        except Stuck:
            continue
        plan.__dict__.update(trial.__dict__)
        return
    raise Stuck(f"no wait from frame {plan.now} made the passage work")


# Fights ------------------------------------------------------------------------------------------
# Each move fills `chunk` frames from the plan's frame; `toward` is "D" or "A", the key toward the foe.

def _away(toward):
    return "A" if toward == "D" else "D"


def m_wait(plan, toward, chunk):
    plan.wait(chunk)


def m_strike(plan, toward, chunk):
    plan.press(toward)
    plan.press("J")
    plan.wait(chunk - 4)


def m_approach_strike(plan, toward, chunk):
    plan.down(toward)
    plan.wait(chunk // 2)
    plan.up(toward)
    plan.press("J")
    plan.wait(chunk - chunk // 2 - 2)


def m_up_strike(plan, toward, chunk):
    plan.down("W")
    plan.press("J")
    plan.up("W")
    plan.wait(chunk - 2)


def m_jump_strike(plan, toward, chunk):
    plan.press("Space")
    plan.wait(6)
    plan.press("J")
    plan.wait(chunk - 10)


def m_jump_up_strike(plan, toward, chunk):
    plan.press("Space")
    plan.wait(4)
    plan.down("W")
    plan.press("J")
    plan.up("W")
    plan.wait(chunk - 8)


def m_down_strike(plan, toward, chunk):
    plan.press("Space")
    plan.wait(8)
    plan.down("S")
    plan.press("J")
    plan.up("S")
    plan.wait(chunk - 12)


def m_fire(plan, toward, chunk):
    plan.press(toward)
    plan.press("L")
    plan.wait(chunk - 4)


def m_retreat(plan, toward, chunk):
    plan.down(_away(toward))
    plan.wait(chunk)
    plan.up(_away(toward))


def m_approach(plan, toward, chunk):
    plan.down(toward)
    plan.wait(chunk)
    plan.up(toward)


def m_dash_away(plan, toward, chunk):
    plan.press(_away(toward))
    plan.press("K")
    plan.wait(chunk - 4)


def m_dash_through(plan, toward, chunk):
    plan.press(toward)
    plan.press("K")
    plan.wait(chunk - 4)


def m_jump_away(plan, toward, chunk):
    plan.down(_away(toward))
    plan.press("Space")
    plan.wait(chunk - 2)
    plan.up(_away(toward))


def m_jump_over(plan, toward, chunk):
    plan.down(toward)
    plan.press("Space")
    plan.wait(10)
    plan.press("Space")
    plan.wait(chunk - 14)
    plan.up(toward)


MOVES = [m_wait, m_strike, m_approach_strike, m_up_strike, m_jump_strike, m_jump_up_strike, m_down_strike, m_fire,
         m_retreat, m_approach, m_dash_away, m_dash_through, m_jump_away, m_jump_over]


def fight(plan, foe, component, won, moves=MOVES, chunk=24, lookahead=30, limit=7200, extra=(), log=print, goal=None):
    """Greedy play against `foe`: from the plan's frame, each move is tried and the best kept.
    With `goal` (an x) the foe is to be got past, not killed: moves are scored by the way made toward it."""
    import copy
    from concurrent.futures import ThreadPoolExecutor

    objects = [PLAYER, foe, *extra]
    start = plan.now
    while plan.now - start < plan.frames(limit):
        here = globals()["here"](plan, objects)
        if won(here):
            return here
        foe_hp = (here.health(foe, component) or 0) if here.exists(foe) else 0
        if goal is not None:
            toward = "D" if goal > x_of(here) else "A"
        else:
            toward = "D" if here.exists(foe) and here.pos(foe)[0] > x_of(here) else "A"

        def trial(move):
            p = copy.deepcopy(plan)
            move(p, toward, chunk)
            end = plan.now + plan.frames(chunk + lookahead)
            states, _ = p.run(end, objects, first=plan.now)
            last = states[max(states)]
            lost = hp(here) - min(hp(s) for s in states.values() if s.exists(PLAYER))
            dealt = foe_hp - ((last.health(foe, component) or 0) if last.exists(foe) else 0)
            if any(won(s) for s in states.values()):
                dealt += 100
            # Between moves that change nothing, the one that ends at striking distance beside the foe.
            gap = 0
            if goal is not None:
                gap = -100 * (abs(goal - x_of(here)) - abs(goal - x_of(last))) if last.exists(PLAYER) else 0
            elif last.exists(foe):
                fx, fy = last.pos(foe)[:2]
                gap = abs(abs(fx - x_of(last)) - 1.5) + abs(fy - last.pos(PLAYER)[1])
            return 10 * dealt - 25 * lost - 0.05 * gap, move

        with ThreadPoolExecutor(max_workers=7) as pool:
            results = list(pool.map(trial, moves))
        score, best = max(results, key=lambda r: r[0])
        best(plan, toward, chunk)
        log(f"  {plan.now}: {best.__name__} ({score:.1f}) foe {foe_hp} player {hp(here)}")
    raise Stuck(f"the fight with {foe} was not won by frame {plan.now}")
