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
#if GROUND
in vec3 vSoil;
in vec2 vShare;
in vec3 vGroundPos;
in vec2 vGroundFog;
// Four smooth noises that repeat without a seam: r fine, g middle, b coarse, a speckle.
uniform sampler2D uNoise;
uniform vec3 uGroundRock;
uniform vec3 uGroundEarth;
uniform vec3 uGroundFoam;
uniform vec3 uGroundDeep;
// Water level, 1 / depth of full deep tint, 1 / height of the wet band, 1 / grain size.
uniform vec4 uGroundWater;
uniform float uTime;
#endif

out vec4 fragColor;

#if GROUND
// The ground's colour under white light. The vertices bring the soil and the shares of rock and
// earth with a coarse noise already in them; a fine grain, whose repeat the coarse noise hides,
// decides per pixel where rock and earth show, so their edges fray instead of following the
// triangles.
vec3 groundSoil()
{
    vec4 fine = texture(uNoise, vGroundPos.xz * uGroundWater.w);
    float grain = fine.r - 0.5;
    float rock = smoothstep(0.4, 0.6, vShare.x + grain * 0.32);
    float earth = smoothstep(0.44, 0.56, vShare.y + grain * 0.5);
    vec3 soil = vSoil * (0.8 + 0.25 * fine.g + 0.15 * fine.a);
    soil = mix(soil, uGroundEarth * (0.78 + 0.3 * fine.g + 0.2 * fine.a), earth);
    soil = mix(soil, uGroundRock * (0.62 + 0.5 * fine.r + 0.25 * fine.a), rock);

    // By the water: wet and darker, a broken line of foam that laps up and down, and the floor
    // fading into the deep colour below the surface.
    float above = vGroundPos.y - uGroundWater.x;
    float wet = 1.0 - clamp(above * uGroundWater.z + grain * 0.3, 0.0, 1.0);
    soil *= 1.0 - 0.42 * wet;
    float patches = vGroundFog.y;
    // A triangle wave: the water's edge creeps up and back, each patch in its own time.
    float lap = abs(fract(uTime * 0.17 + patches * 1.5) - 0.5) * 0.06;
    float foam = (1.0 - smoothstep(0.0, 0.045, abs(above - lap))) * smoothstep(0.35, 0.6, patches * 0.6 + fine.a * 0.4);
    soil = mix(soil, uGroundFoam, foam * 0.75);
    return mix(soil, uGroundDeep, clamp(-above * uGroundWater.y, 0.0, 1.0));
}
#endif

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
#if GROUND
    color = mix(groundSoil() * color, uFog.rgb, vGroundFog.x);
#endif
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
