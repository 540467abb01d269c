#version 330

in vec3 vWorld;
in vec3 vNormal;
in vec4 vColor;
in vec2 vUv;

// Material.
uniform vec4 uColor;
uniform vec3 uEmission;
uniform float uGloss;
uniform float uUnlit;
uniform float uDoubleSided;
uniform float uReceiveShadows;
uniform sampler2D uTexture;

// Scene.
uniform vec3 uCameraPos;
uniform vec3 uAmbientSky;
uniform vec3 uAmbientGround;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform int uPointCount;
uniform vec4 uPointPos[8];
uniform vec3 uPointColor[8];
uniform vec4 uFog;
uniform vec2 uFogRange;

// Shadows: x on/off, y normal offset in metres, z depth bias, w distance where shadows fade out.
uniform sampler2D uShadowMap;
uniform mat4 uShadowViewProj;
uniform vec4 uShadowParams;

out vec4 fragColor;

float ShadowTap(ivec2 texel, ivec2 size, float depth)
{
    texel = clamp(texel, ivec2(0), size - 1);
    return depth <= texelFetch(uShadowMap, texel, 0).r ? 1.0 : 0.0;
}

float Shadow(vec3 world, vec3 n)
{
    vec4 p = uShadowViewProj * vec4(world + n * uShadowParams.y, 1.0);
    vec3 s = p.xyz * 0.5 + 0.5;
    if (s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0 || s.z >= 1.0)
    {
        return 1.0;
    }

    // Four depth comparisons blended by the position between texels: soft edges for four reads.
    ivec2 size = textureSize(uShadowMap, 0);
    vec2 t = s.xy * vec2(size) - 0.5;
    ivec2 i = ivec2(floor(t));
    vec2 f = fract(t);
    float d = s.z - uShadowParams.z;
    float a = ShadowTap(i, size, d);
    float b = ShadowTap(i + ivec2(1, 0), size, d);
    float c = ShadowTap(i + ivec2(0, 1), size, d);
    float e = ShadowTap(i + ivec2(1, 1), size, d);
    float lit = mix(mix(a, b, f.x), mix(c, e, f.x), f.y);
    float fade = clamp((length(world - uCameraPos) - uShadowParams.w * 0.8) / (uShadowParams.w * 0.2), 0.0, 1.0);
    return mix(lit, 1.0, fade);
}

void main()
{
    vec4 base = uColor * vColor * texture(uTexture, vUv);
    vec3 n = normalize(vNormal);
    // The engine's front faces are the ones GL calls back faces.
    if (uDoubleSided > 0.5 && gl_FrontFacing)
    {
        n = -n;
    }

    vec3 toEye = uCameraPos - vWorld;
    float eyeDist = length(toEye);
    vec3 v = toEye / max(eyeDist, 1e-4);
    vec3 color = base.rgb;
    float alpha = base.a;
    if (uUnlit < 0.5)
    {
        vec3 ambient = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
        float ndl = max(dot(n, uToSun), 0.0);
        float shadow = 1.0;
        if (ndl > 0.0 && uShadowParams.x > 0.5 && uReceiveShadows > 0.5)
        {
            shadow = Shadow(vWorld, n);
        }

        vec3 light = ambient + uSunColor * (ndl * shadow);
        for (int k = 0; k < uPointCount; k++)
        {
            vec3 d = uPointPos[k].xyz - vWorld;
            float dist = length(d);
            float fall = clamp(1.0 - dist / uPointPos[k].w, 0.0, 1.0);
            light += uPointColor[k] * (max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall);
        }

        color = base.rgb * light;
        if (uGloss > 0.0)
        {
            vec3 h = normalize(uToSun + v);
            float spec = pow(max(dot(n, h), 0.0), 8.0 + 120.0 * uGloss);
            color += uSunColor * (spec * uGloss * shadow);
            // Glossy see-through surfaces (water) grow opaque at grazing angles.
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            alpha = mix(alpha, 1.0, rim * uGloss);
        }
    }

    color += uEmission;
    if (uFog.w > 0.5)
    {
        float fog = clamp((eyeDist - uFogRange.x) / max(uFogRange.y - uFogRange.x, 1e-3), 0.0, 1.0);
        color = mix(color, uFog.rgb, fog);
    }

    fragColor = vec4(color, alpha);
}
