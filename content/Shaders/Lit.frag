#version 330

in vec3 vWorld;
in vec3 vNormal;
in vec4 vColor;
in vec2 vUv;
in vec3 vSoftLight;
in float vFog;

// Material.
uniform vec4 uColor;
uniform vec3 uEmission;
uniform float uGloss;
uniform float uUnlit;
uniform float uDoubleSided;
uniform float uReceiveShadows;
uniform sampler2D uTexture;
uniform float uHasTexture;

// Scene.
uniform vec3 uCameraPos;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform vec4 uFog;

// Shadows: x on/off, y normal offset in metres, z depth bias, w distance where shadows fade out.
// The map compares depths itself and blends the four nearest results.
uniform sampler2DShadow uShadowMap;
uniform mat4 uShadowViewProj;
uniform vec4 uShadowParams;

out vec4 fragColor;

float Shadow(vec3 world, vec3 n, float eyeDist)
{
    vec4 p = uShadowViewProj * vec4(world + n * uShadowParams.y, 1.0);
    vec3 s = p.xyz * 0.5 + 0.5;
    if (s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0 || s.z >= 1.0)
    {
        return 1.0;
    }

    float lit = texture(uShadowMap, vec3(s.xy, s.z - uShadowParams.z));
    float fade = clamp((eyeDist - uShadowParams.w * 0.8) / (uShadowParams.w * 0.2), 0.0, 1.0);
    return mix(lit, 1.0, fade);
}

void main()
{
    vec4 base = uColor * vColor;
    if (uHasTexture > 0.5)
    {
        base *= texture(uTexture, vUv);
    }

    vec3 color = base.rgb;
    float alpha = base.a;
    if (uUnlit < 0.5)
    {
        vec3 n = normalize(vNormal);
        // The engine's front faces are the ones GL calls back faces.
        if (uDoubleSided > 0.5 && gl_FrontFacing)
        {
            n = -n;
        }

        vec3 toEye = uCameraPos - vWorld;
        float eyeDist = length(toEye);
        float ndl = max(dot(n, uToSun), 0.0);
        float shadow = 1.0;
        if (ndl > 0.0 && uShadowParams.x > 0.5 && uReceiveShadows > 0.5 && eyeDist < uShadowParams.w)
        {
            shadow = Shadow(vWorld, n, eyeDist);
        }

        color = base.rgb * (vSoftLight + uSunColor * (ndl * shadow));
        if (uGloss > 0.0)
        {
            vec3 v = toEye / max(eyeDist, 1e-4);
            vec3 h = normalize(uToSun + v);
            float spec = pow(max(dot(n, h), 0.0), 8.0 + 120.0 * uGloss);
            color += uSunColor * (spec * uGloss * shadow);
            // Glossy see-through surfaces (water) grow opaque at grazing angles.
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            alpha = mix(alpha, 1.0, rim * uGloss);
        }
    }

    color += uEmission;
    color = mix(color, uFog.rgb, vFog);
    fragColor = vec4(color, alpha);
}
