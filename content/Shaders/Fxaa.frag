#version 330

// Smooths jagged edges of the drawn scene: where the brightness changes sharply between
// neighbours, the pixel is blended with its neighbours along the edge, not across it. Every
// neighbour is read as a whole texel, which software rasterisers do far faster than filtered
// reads, and they run both sides of a branch a pixel takes: the blend uses the texels already
// read and two more. A scene drawn smaller than the screen is spread over it: then the pixel
// itself is a filtered read.
in vec2 vUv;

uniform sampler2D uScene;
uniform float uUpscale;
// 0 when the pass only spreads a smaller scene over the screen, its edges left as they are.
uniform float uSmooth;

out vec4 fragColor;

float luma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

void main()
{
    ivec2 size = textureSize(uScene, 0);
    ivec2 last = size - 1;
    ivec2 px = min(ivec2(vUv * vec2(size)), last);
    vec3 centre = uUpscale > 0.5 ? textureLod(uScene, vUv, 0.0).rgb : texelFetch(uScene, px, 0).rgb;
    vec3 n = texelFetch(uScene, ivec2(px.x, min(px.y + 1, last.y)), 0).rgb;
    vec3 e = texelFetch(uScene, ivec2(min(px.x + 1, last.x), px.y), 0).rgb;
    vec3 s = texelFetch(uScene, ivec2(px.x, max(px.y - 1, 0)), 0).rgb;
    vec3 w = texelFetch(uScene, ivec2(max(px.x - 1, 0), px.y), 0).rgb;
    float lm = luma(centre);
    float ln = luma(n);
    float le = luma(e);
    float ls = luma(s);
    float lw = luma(w);
    if (uUpscale > 0.5)
    {
        // Spread over more pixels the picture goes soft: its brightness is pushed a little away
        // from the mean of the four neighbours, which gives the detail back without new colours.
        float around = (ln + le + ls + lw) * 0.25;
        centre *= clamp(1.0 + (lm - around) * 0.6 / max(lm, 0.02), 0.85, 1.2);
        lm = luma(centre);
    }
    // Most pixels differ little from their upper and right neighbours: they are left as they are.
    if (uSmooth < 0.5 || max(abs(ln - lm), abs(le - lm)) < max(0.04, lm * 0.1))
    {
        fragColor = vec4(centre, 1.0);
        return;
    }

    float lo = min(lm, min(min(ln, ls), min(le, lw)));
    float hi = max(lm, max(max(ln, ls), max(le, lw)));
    float contrast = hi - lo;

    // The edge runs across the larger of the two gradients. The blend takes the two neighbours
    // along it and the two texels beside those on the side that differs more: the four a read
    // half a texel to that side would mix, a texel either way along the edge.
    bool horizontal = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
    vec3 along = horizontal ? e + w : n + s;
    float toPositive = horizontal ? abs(ln - lm) : abs(le - lm);
    float toNegative = horizontal ? abs(ls - lm) : abs(lw - lm);
    int side = toPositive >= toNegative ? 1 : -1;
    ivec2 across = horizontal ? ivec2(0, side) : ivec2(side, 0);
    ivec2 step = horizontal ? ivec2(1, 0) : ivec2(0, 1);
    vec3 beside = texelFetch(uScene, clamp(px + across + step, ivec2(0), last), 0).rgb
        + texelFetch(uScene, clamp(px + across - step, ivec2(0), last), 0).rgb;
    float amount = clamp(contrast * 2.0, 0.0, 0.75);
    fragColor = vec4(mix(centre, (along + beside) * 0.25, amount), 1.0);
}
