#version 330

// Smooths jagged edges of the drawn scene: where the brightness changes sharply between
// neighbours, the pixel is blended with its neighbours along the edge, not across it. The
// neighbours are read as whole texels, which software rasterisers do far faster than filtered
// reads; only the two blending reads are filtered. A scene drawn smaller than the screen is
// spread over it: then the pixel itself is a filtered read too.
in vec2 vUv;

uniform sampler2D uScene;
// One texel of the scene.
uniform vec2 uTexel;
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
    float lm = luma(centre);
    float ln = luma(texelFetch(uScene, ivec2(px.x, min(px.y + 1, last.y)), 0).rgb);
    float le = luma(texelFetch(uScene, ivec2(min(px.x + 1, last.x), px.y), 0).rgb);
    if (uUpscale > 0.5)
    {
        // Spread over more pixels the picture goes soft: its brightness is pushed a little away
        // from the mean of the four neighbours, which gives the detail back without new colours.
        float around = (ln + le + luma(texelFetch(uScene, ivec2(px.x, max(px.y - 1, 0)), 0).rgb)
            + luma(texelFetch(uScene, ivec2(max(px.x - 1, 0), px.y), 0).rgb)) * 0.25;
        centre *= clamp(1.0 + (lm - around) * 0.6 / max(lm, 0.02), 0.85, 1.2);
        lm = luma(centre);
    }
    // Most pixels differ little from their upper and right neighbours: they are left as they are.
    if (uSmooth < 0.5 || max(abs(ln - lm), abs(le - lm)) < max(0.04, lm * 0.1))
    {
        fragColor = vec4(centre, 1.0);
        return;
    }

    float ls = luma(texelFetch(uScene, ivec2(px.x, max(px.y - 1, 0)), 0).rgb);
    float lw = luma(texelFetch(uScene, ivec2(max(px.x - 1, 0), px.y), 0).rgb);
    float lo = min(lm, min(min(ln, ls), min(le, lw)));
    float hi = max(lm, max(max(ln, ls), max(le, lw)));
    float contrast = hi - lo;

    // The edge runs across the larger of the two gradients; blend along it.
    float horizontal = abs(ln + ls - 2.0 * lm);
    float vertical = abs(le + lw - 2.0 * lm);
    vec2 along = horizontal >= vertical ? vec2(uTexel.x, 0.0) : vec2(0.0, uTexel.y);
    vec2 across = horizontal >= vertical ? vec2(0.0, uTexel.y) : vec2(uTexel.x, 0.0);
    float toPositive = horizontal >= vertical ? abs(ln - lm) : abs(le - lm);
    float toNegative = horizontal >= vertical ? abs(ls - lm) : abs(lw - lm);
    vec2 side = (toPositive >= toNegative ? across : -across) * 0.5;

    // Half a texel across and one and a half along: each read blends four texels.
    vec3 a = textureLod(uScene, vUv + side + along * 1.5, 0.0).rgb;
    vec3 b = textureLod(uScene, vUv + side - along * 1.5, 0.0).rgb;
    float amount = clamp(contrast * 2.0, 0.0, 0.75);
    fragColor = vec4(mix(centre, (a + b) * 0.5, amount), 1.0);
}
