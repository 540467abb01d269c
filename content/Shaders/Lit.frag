#version 330

in vec4 vLit;
in vec3 vSun;
#if TEXTURE
in vec2 vUv;
in float vFog;
uniform sampler2D uTexture;
#endif
#if SHADOWS
in vec3 vShadowCoord;
in float vShadowFade;
// Compares depths itself and blends the four nearest results.
uniform sampler2DShadow uShadowMap;
#endif
#if GLOSS
in vec3 vWorld;
in vec3 vNormal;
in float vGlossFog;
uniform float uGloss;
uniform float uDoubleSided;
uniform vec3 uCameraPos;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform float uTime;
#endif
uniform vec4 uFog;

out vec4 fragColor;

void main()
{
    float shadow = 1.0;
#if SHADOWS
#if SHADOW_TAPS == 1
    // One filtered read blends the four nearest results: harder edges for a quarter of the work.
    float lit = texture(uShadowMap, vShadowCoord) * 4.0;
#else
    // Four filtered taps a texel apart: soft edges instead of the map's steps.
    vec2 texel = 0.75 / vec2(textureSize(uShadowMap, 0));
    float lit = texture(uShadowMap, vShadowCoord + vec3(-texel.x, -texel.y, 0.0))
        + texture(uShadowMap, vShadowCoord + vec3(texel.x, -texel.y, 0.0))
        + texture(uShadowMap, vShadowCoord + vec3(-texel.x, texel.y, 0.0))
        + texture(uShadowMap, vShadowCoord + vec3(texel.x, texel.y, 0.0));
#endif
    shadow = mix(lit * 0.25, 1.0, vShadowFade);
#endif
    vec3 color = vLit.rgb + vSun * shadow;
    float alpha = vLit.a;
#if TEXTURE
    vec4 tex = texture(uTexture, vUv);
    color = mix(color * tex.rgb, uFog.rgb, vFog);
    alpha *= tex.a;
#endif
#if GLOSS
    vec3 n = normalize(vNormal);
    // The engine's front faces are the ones GL calls back faces.
    if (uDoubleSided > 0.5 && gl_FrontFacing)
    {
        n = -n;
    }

    // See-through glossy surfaces are water: small waves drift over them.
    float wave = 0.0;
    if (alpha < 0.99)
    {
        vec2 p = vWorld.xz;
        float wx = sin(p.x * 1.7 + uTime * 1.3) + sin(p.x * 0.9 - p.y * 1.3 + uTime * 0.8);
        float wz = cos(p.y * 1.9 + uTime * 1.1) + sin(p.x * 1.1 + p.y * 0.7 - uTime * 0.9);
        n = normalize(n + vec3(wx, 0.0, wz) * 0.06);
        wave = (wx + wz) * 0.25;
        color *= 1.0 + wave * 0.06;
    }

    vec3 v = normalize(uCameraPos - vWorld);
    vec3 h = normalize(uToSun + v);
    float specular = pow(max(dot(n, h), 0.0), 8.0 + 120.0 * uGloss);
    color += uSunColor * (specular * uGloss * shadow * (1.0 - vGlossFog));
    // Glossy see-through surfaces (water) grow opaque at grazing angles.
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
    alpha = mix(alpha, 1.0, rim * uGloss);
#endif
    fragColor = vec4(color, alpha);
}
