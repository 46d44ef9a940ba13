"""A jointed figure drawn part by part, so every frame of a character keeps the same proportions.

Angles of limbs are measured from straight down; positive turns a limb toward the way the figure
faces. Figures face negative x (the game's rest facing); the renderer mirrors them for the other way.
"""
import math
from dataclasses import dataclass, field

from px import col, limb, poly, disc, add, Layer

FWD = -1  # facing negative x


def down_vec(length, deg):
    a = math.radians(deg)
    return (FWD * length * math.sin(a), -length * math.cos(a))


@dataclass
class Pose:
    hip: tuple = (0, 26)
    lean: float = 0          # torso, degrees toward the facing
    head: float = 0          # extra head tilt
    thigh_f: float = 10
    shin_f: float = 0
    thigh_b: float = -10
    shin_b: float = -20
    arm_f: float = 15        # upper arm (front = weapon arm)
    fore_f: float = 40
    arm_b: float = -15
    fore_b: float = 10
    weapon: float = 150      # blade direction from the front hand
    cape: float = 0          # 0 hanging, 1 streaming behind
    wave: float = 0          # phase of cloth waves
    weapon_glow: float = 0   # 0..1 extra ember on the blade
    eyes_closed: bool = False
    squash: float = 1.0
    show_weapon: bool = True


@dataclass
class Figure:
    thigh: float = 13
    shin: float = 13
    upper: float = 9
    fore: float = 9
    torso: float = 16
    neck: float = 3
    head_r: float = 5.5
    leg_w: int = 5
    arm_w: int = 4
    hip_w: float = 8
    chest_w: float = 11
    foot: float = 4
    colors: dict = field(default_factory=dict)
    hood: bool = False
    helm: bool = False
    horns: bool = False
    scarf: bool = False
    cape_len: float = 0
    weapon: str = "sword"
    weapon_len: float = 22
    eye: str = "ember5"
    face: bool = True
    belt: bool = True
    pauldron: float = 0
    tail: bool = False
    skirt: float = 0
    core: bool = False

    def c(self, k):
        return self.colors.get(k, {
            "leg": "slate2", "leg_b": "slate1", "boot": "wood0", "torso": "slate3", "torso_hi": "slate4",
            "torso_sh": "slate1", "arm": "slate3", "arm_b": "slate1", "hand": "skin", "skin": "skin",
            "hood": "slate2", "hood_hi": "slate3", "cape": "slate1", "cape_hi": "slate2", "scarf": "ember3",
            "scarf_hi": "ember4", "scarf_sh": "ember1", "belt": "wood", "helm": "steel0", "helm_hi": "steel",
            "horn": "bone", "face": "slate0",
        }[k])


def draw(fig: Figure, pose: Pose, layer: Layer):
    """Draw the figure on the layer; the feet rest on y = 0 at x = 0."""
    hip = (pose.hip[0], pose.hip[1] * pose.squash)
    torso_len = fig.torso * pose.squash
    axis = (FWD * math.sin(math.radians(pose.lean)), math.cos(math.radians(pose.lean)))
    shoulder = add(hip, (axis[0] * torso_len, axis[1] * torso_len))
    neck = add(shoulder, (axis[0] * fig.neck, axis[1] * fig.neck))
    ht = math.radians(pose.lean + pose.head)
    head = add(neck, (FWD * math.sin(ht) * fig.head_r, math.cos(ht) * fig.head_r))
    back = (-FWD, 0)  # behind the figure

    def leg(thigh_a, shin_a, front):
        knee = add(hip, down_vec(fig.thigh, thigh_a))
        ankle = add(knee, down_vec(fig.shin, shin_a))
        toe = add(ankle, down_vec(fig.foot, shin_a + 90))
        cl = fig.c("leg") if front else fig.c("leg_b")
        limb(layer, [hip, knee, ankle], fig.leg_w, cl, shade="slate0" if front else None)
        limb(layer, [ankle, toe], fig.leg_w - 1, fig.c("boot"))
        return ankle

    def arm(up_a, fore_a, front):
        sh = add(shoulder, (axis[0] * -2 + (0 if front else back[0] * 1), axis[1] * -2))
        elbow = add(sh, down_vec(fig.upper, up_a))
        hand = add(elbow, down_vec(fig.fore, fore_a))
        cl = fig.c("arm") if front else fig.c("arm_b")
        limb(layer, [sh, elbow, hand], fig.arm_w, cl, shade="slate0" if front else None,
             light=fig.c("torso_hi") if front else None)
        disc(layer, hand, 1.5, fig.c("hand"), outline="ink")
        return hand, fore_a

    # cape behind everything: hangs from the back of the shoulders and flares toward its hem
    if fig.cape_len:
        trail = fig.cape_len
        sway = math.sin(pose.wave) * 2
        stream = max(-0.6, min(1.0, pose.cape))
        cw = fig.chest_w / 2
        root_f = add(shoulder, (back[0] * (cw * 0.2), 1))
        root_b = add(shoulder, (back[0] * (cw + 1), 0))
        flare = cw * 0.8 + trail * 0.15
        hem_b = add(shoulder, (back[0] * (cw + flare + stream * trail * 0.8 + sway), -trail * (1 - stream * 0.55)))
        hem_f = add(shoulder, (back[0] * (cw * 0.3 + stream * trail * 0.6 + sway * 0.5), -trail * (1 - stream * 0.45) - 1))
        mid = ((hem_b[0] + hem_f[0]) / 2 + back[0] * 1, (hem_b[1] + hem_f[1]) / 2 + 2 + math.sin(pose.wave + 1))
        poly(layer, [root_f, root_b, hem_b, mid, hem_f], fig.c("cape"), light=fig.c("cape_hi"), shade="ink")

    if fig.tail:
        t0 = add(hip, (back[0] * 3, 2))
        limb(layer, [t0, add(t0, (back[0] * 7, -4 + math.sin(pose.wave) * 2)),
                     add(t0, (back[0] * 12, -2 + math.sin(pose.wave + 1) * 3))], 3, fig.c("leg_b"))

    arm(pose.arm_b, pose.fore_b, False)
    leg(pose.thigh_b, pose.shin_b, False)

    # scarf streams from the neck behind the figure
    if fig.scarf:
        pts = []
        for i in range(6):
            t = i / 5
            x = back[0] * (2 + t * (8 + 8 * pose.cape))
            y = -t * (6 - 4 * pose.cape) + math.sin(pose.wave + t * 3.5) * (1 + 2 * t)
            pts.append(add(neck, (x, y)))
        limb(layer, pts, 3, fig.c("scarf"), light=fig.c("scarf_hi"))

    # torso
    nx, ny = axis[1], -axis[0]  # normal to the axis
    hw, cw = fig.hip_w / 2, fig.chest_w / 2
    pts = [add(hip, (nx * hw, ny * hw)), add(shoulder, (nx * cw, ny * cw + 1)),
           add(shoulder, (-nx * cw, -ny * cw + 1)), add(hip, (-nx * hw, -ny * hw))]
    poly(layer, pts, fig.c("torso"), shade=fig.c("torso_sh"), light=fig.c("torso_hi"))
    if fig.core:
        c0 = add(hip, (axis[0] * torso_len * 0.62, axis[1] * torso_len * 0.62))
        disc(layer, c0, 3, "ember2", outline="ember0")
        disc(layer, c0, 1.5, "ember5", outline=None)
        for dx, dy in ((3, 3), (-3, 2), (2, -4)):
            limb(layer, [c0, add(c0, (dx * 1.6, dy * 1.6))], 1, "ember3", outline=None)
    if fig.belt:
        limb(layer, [add(hip, (nx * hw, ny * hw + 1)), add(hip, (-nx * hw, -ny * hw + 1))], 2, fig.c("belt"), outline=None)

    leg(pose.thigh_f, pose.shin_f, True)
    if fig.skirt:
        sway = math.sin(pose.wave) * 1.5
        L = fig.skirt
        poly(layer, [add(hip, (-hw - 1, 3)), add(hip, (hw + 1, 3)), add(hip, (hw + 4 + sway, -L)),
                     add(hip, (-hw - 4 + sway, -L - 1))], fig.c("torso"), shade=fig.c("torso_sh"),
             light=fig.c("torso_hi"))

    # head
    if fig.hood:
        disc(layer, add(head, (back[0] * 1, 0.5)), fig.head_r + 1.5, fig.c("hood"), light=fig.c("hood_hi"))
        poly(layer, [add(head, (back[0] * 3, 3)), add(head, (back[0] * 9, -2 + math.sin(pose.wave))),
                     add(head, (back[0] * 3, -4))], fig.c("hood"), light=fig.c("hood_hi"))
    if fig.helm:
        disc(layer, head, fig.head_r + 1, fig.c("helm"), light=fig.c("helm_hi"), shade="slate0")
    elif not fig.hood:
        disc(layer, head, fig.head_r, fig.c("skin"), shade=fig.c("skin") if False else None)
    if fig.horns:
        for s in (1, -1):
            b = add(head, (s * 3, fig.head_r - 1))
            limb(layer, [b, add(b, (s * 3 + FWD * 1, 4)), add(b, (s * 2 + FWD * 3, 8))], 3, fig.c("horn"))
    if fig.face:
        # the face shows on the front half of the head
        fx = head[0] + FWD * (fig.head_r * 0.45)
        if fig.hood or fig.helm:
            disc(layer, (fx, head[1] - 0.5), fig.head_r * 0.55, "ink" if fig.helm else fig.c("face"),
                 ry=fig.head_r * 0.7, outline=None)
        ex = head[0] + FWD * (fig.head_r * 0.65)
        ey = head[1] + 0.5
        img, d = layer.part()
        x, y = layer.xy((ex, ey))
        if pose.eyes_closed:
            d.line([x - 1, y, x, y], fill=col("ink"))
        else:
            d.point((x, y), fill=col(fig.eye))
            if fig.helm or fig.hood:
                d.point((x + 1 if FWD < 0 else x - 1, y), fill=col(fig.eye))
        layer.put(img, outline=None)

    # front arm and weapon
    hand, fa = arm(pose.arm_f, pose.fore_f, True)
    if pose.show_weapon and fig.weapon:
        draw_weapon(fig, layer, hand, pose.weapon, pose.weapon_glow)
    if fig.pauldron:
        disc(layer, add(shoulder, (0, -1)), fig.pauldron, fig.c("helm"), light=fig.c("helm_hi"), shade="slate0")
    return {"hip": hip, "shoulder": shoulder, "head": head, "hand": hand}


def draw_weapon(fig, layer, hand, ang, glow):
    d = down_vec(1, ang)
    n = (-d[1], d[0])
    L = fig.weapon_len
    if fig.weapon == "sword":
        tip = add(hand, (d[0] * L, d[1] * L))
        base = add(hand, (d[0] * 3, d[1] * 3))
        blade = "steel" if glow < 0.5 else "ember5"
        limb(layer, [base, tip], 3, blade, light="steel2" if glow < 0.5 else "ember6", shade="ember3")
        limb(layer, [add(hand, (n[0] * 3 + d[0] * 2, n[1] * 3 + d[1] * 2)),
                     add(hand, (-n[0] * 3 + d[0] * 2, -n[1] * 3 + d[1] * 2))], 2, "gold")
        limb(layer, [hand, add(hand, (-d[0] * 3, -d[1] * 3))], 2, "wood", outline=None)
    elif fig.weapon == "greatsword":
        tip = add(hand, (d[0] * L, d[1] * L))
        base = add(hand, (d[0] * 4, d[1] * 4))
        limb(layer, [base, tip], 6, "steel0" if glow < 0.5 else "ember3", light="steel" if glow < 0.5 else "ember5",
             shade="slate1")
        limb(layer, [add(base, (d[0] * 3, d[1] * 3)), add(tip, (-d[0] * 4, -d[1] * 4))], 2,
             "ember2" if glow < 0.5 else "ember6", outline=None)
        limb(layer, [add(hand, (n[0] * 5 + d[0] * 3, n[1] * 5 + d[1] * 3)),
                     add(hand, (-n[0] * 5 + d[0] * 3, -n[1] * 5 + d[1] * 3))], 3, "gold0", light="gold")
    elif fig.weapon == "cleaver":
        tip = add(hand, (d[0] * L, d[1] * L))
        limb(layer, [hand, add(hand, (d[0] * 5, d[1] * 5))], 2, "wood")
        mid = add(hand, (d[0] * 5, d[1] * 5))
        poly(layer, [mid, tip, add(tip, (n[0] * 5, n[1] * 5)), add(mid, (n[0] * 6, n[1] * 6))], "steel0",
             light="steel", shade="blood")
    elif fig.weapon == "staff":
        top = add(hand, (d[0] * L * 0.6, d[1] * L * 0.6))
        bot = add(hand, (-d[0] * L * 0.4, -d[1] * L * 0.4))
        limb(layer, [bot, top], 2, "wood2")
        disc(layer, top, 2.5 + glow * 1.5, "ember3" if glow < 0.5 else "ember5", light="ember6")
