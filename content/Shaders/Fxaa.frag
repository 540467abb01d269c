#version 330

// Smooths jagged edges of the drawn scene: where the brightness changes sharply between
// neighbours, the pixel is blended with its neighbours along the edge, not across it. Flat areas
// leave after three reads, which keeps it cheap on software rasterisers.
in vec2 vUv;

uniform sampler2D uScene;
uniform vec2 uTexel;

out vec4 fragColor;

float luma(vec3 c)
{
    return dot(c, vec3(0.299, 0.587, 0.114));
}

void main()
{
    vec3 centre = texture(uScene, vUv).rgb;
    float lm = luma(centre);
    float ln = luma(texture(uScene, vUv + vec2(0.0, uTexel.y)).rgb);
    float le = luma(texture(uScene, vUv + vec2(uTexel.x, 0.0)).rgb);
    // Most pixels differ little from their upper and right neighbours: they leave after three reads.
    if (max(abs(ln - lm), abs(le - lm)) < max(0.04, lm * 0.1))
    {
        fragColor = vec4(centre, 1.0);
        return;
    }

    float ls = luma(texture(uScene, vUv - vec2(0.0, uTexel.y)).rgb);
    float lw = luma(texture(uScene, vUv - vec2(uTexel.x, 0.0)).rgb);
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

    vec3 a = texture(uScene, vUv + side + along * 1.5).rgb;
    vec3 b = texture(uScene, vUv + side - along * 1.5).rgb;
    float amount = clamp(contrast * 2.0, 0.0, 0.75);
    fragColor = vec4(mix(centre, (a + b) * 0.5, amount), 1.0);
}
