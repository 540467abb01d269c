#version 330

// Surfaces lit by the sun, the ambient sky and point lights, in fog. Matrices arrive transposed
// from the engine's row-vector convention, so M * v here is v * M there.
//
// Software rasterisers pay for every value carried to a pixel and run both sides of every
// branch there, so the light is worked out here per vertex and handed on premultiplied: a pixel
// adds the shadowed sun to the rest. Variants (SHADOWS, TEXTURE, GLOSS, SKINNED, GROUND,
// POINT_LIGHTS) are compiled apart. POINT_LIGHTS is how many lights the loop takes, as few as
// reach the surface: a loop of unknown length runs every round it could take. A SKINNED mesh is
// a model of rigid parts: each vertex names the node that carries it.
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec3 aNormal;
layout(location = 2) in vec4 aColor;
layout(location = 3) in vec2 aUv;
layout(location = 4) in float aBone;

uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProj;
#if SKINNED
uniform mat4 uBones[32];
#endif

// Material.
uniform vec4 uColor;
uniform vec3 uEmission;
uniform float uUnlit;
uniform float uDoubleSided;
uniform float uReceiveShadows;
// Below 1 for a model standing somewhere darker than the light the scene is lit with.
uniform float uLightFactor;
// Far decoration sinks into the ground near the end of its range: start, end, depth (0: none).
uniform vec3 uFade;

// Scene.
uniform vec3 uCameraPos;
uniform vec3 uAmbientSky;
uniform vec3 uAmbientGround;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform vec4 uPointPos[8];
uniform vec3 uPointColor[8];
uniform vec4 uFog;
uniform vec2 uFogRange;
uniform mat4 uShadowViewProj;
uniform vec4 uShadowParams;

// Without the sun, fogged: what the pixel shows in full shadow; and the sun's share, fogged.
out vec4 vLit;
out vec3 vSun;
#if TEXTURE
out vec2 vUv;
out float vFog;
#endif
#if SHADOWS
out vec3 vShadowCoord;
out float vShadowFade;
#endif
#if GLOSS
out vec3 vWorld;
out vec3 vNormal;
out float vGlossFog;
#endif
#if GROUND
// The soil's colour (the vertex colour) is finished per pixel; texture coordinates carry the
// shares of rock and bare earth.
out vec3 vSoil;
out vec2 vShare;
out vec3 vGroundPos;
// The fog, and the coarse noise for the foam.
out vec2 vGroundFog;
uniform sampler2D uNoise;
uniform vec4 uGroundWater;
#endif

void main()
{
#if SKINNED
    // Parts are rigid and evenly scaled, so their matrix turns normals too.
    mat4 model = uBones[int(aBone + 0.5)];
    vec4 world = model * vec4(aPosition, 1.0);
    vec3 n = normalize(mat3(model) * aNormal);
#else
    vec4 world = uModel * vec4(aPosition, 1.0);
    vec3 n = normalize(mat3(uNormalMatrix) * aNormal);
#endif
    // Far grass and props sink into the ground over the end of their range (uFade: start, end, depth).
    float eyeDist = length(uCameraPos - world.xyz);
    world.y -= uFade.z * clamp((eyeDist - uFade.x) / max(uFade.y - uFade.x, 1e-3), 0.0, 1.0);
    vec4 base = uColor * aColor;

    vec3 soft = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
#if POINT_LIGHTS > 0
    for (int k = 0; k < POINT_LIGHTS; k++)
    {
        vec3 d = uPointPos[k].xyz - world.xyz;
        float dist = length(d);
        float fall = clamp(1.0 - dist / uPointPos[k].w, 0.0, 1.0);
        float facing = dot(n, d / max(dist, 1e-4));
        // Two-sided surfaces take the light on whichever face it reaches.
        facing = uDoubleSided > 0.5 ? abs(facing) : max(facing, 0.0);
        soft += uPointColor[k] * (facing * fall * fall);
    }
#endif

    float toSun = dot(n, uToSun);
    vec3 sun = uSunColor * ((uDoubleSided > 0.5 ? abs(toSun) : max(toSun, 0.0)) * uLightFactor);
    soft *= uLightFactor;
    if (uUnlit > 0.5)
    {
        soft = vec3(1.0);
        sun = vec3(0.0);
    }

    float fog = uFog.w > 0.5 ? clamp((eyeDist - uFogRange.x) / max(uFogRange.y - uFogRange.x, 1e-3), 0.0, 1.0) : 0.0;
#if GROUND
    // The pixel picks the soil, so the light goes on unmultiplied and the fog is mixed there.
    // The coarse noise changes over metres, so it is read here, from a small mip that holds no
    // detail finer than the vertices are apart; the pixel adds only the fine grain.
    vec4 broad = textureLod(uNoise, world.xz * (uGroundWater.w * 0.157) + vec2(0.31, 0.67), 3.0);
    vLit = vec4(soft, base.a);
    vSun = sun;
    vSoil = base.rgb * (0.8 + 0.4 * broad.b);
    vShare = aUv + (broad.g - 0.5) * vec2(0.48, 0.17);
    vGroundPos = world.xyz;
    vGroundFog = vec2(fog, broad.r);
#elif TEXTURE
    // The texture multiplies the surface but not the fog, so the fog is mixed per pixel.
    vLit = vec4(base.rgb * soft + uEmission, base.a);
    vSun = base.rgb * sun;
    vUv = aUv;
    vFog = fog;
#else
    vLit = vec4(mix(base.rgb * soft + uEmission, uFog.rgb, fog), base.a);
    vSun = base.rgb * sun * (1.0 - fog);
#endif
#if SHADOWS
    // Surfaces turned from the sun cross many depth texels per map texel: they get more offset
    // along the normal and more depth bias (slope-scaled), or they shadow themselves in stripes.
    float cosSun = clamp(abs(toSun), 0.05, 1.0);
    float slope = min(sqrt(1.0 - cosSun * cosSun) / cosSun, 6.0);
    vec4 s = uShadowViewProj * vec4(world.xyz + n * (uShadowParams.y * (1.0 + (1.0 - cosSun) * 1.5)), 1.0);
    vShadowCoord = vec3(s.xy * 0.5 + 0.5, s.z * 0.5 + 0.5 - uShadowParams.z * (1.0 + slope));
    // Shadows fade out over the last fifth of their distance.
    float fade = clamp((eyeDist - uShadowParams.w * 0.8) / max(uShadowParams.w * 0.2, 1e-3), 0.0, 1.0);
    vShadowFade = uReceiveShadows > 0.5 ? fade : 1.0;
#endif
#if GLOSS
    vWorld = world.xyz;
    vNormal = n;
    vGlossFog = fog;
#endif
    gl_Position = uViewProj * world;
}
