#version 330

// Surfaces lit by the sun, the ambient sky and point lights. Matrices arrive transposed from the
// engine's row-vector convention, so M * v here is v * M there. The soft terms (ambient, point
// lights, fog) are worked out per vertex; the sun and its shadow per pixel.
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec3 aNormal;
layout(location = 2) in vec4 aColor;
layout(location = 3) in vec2 aUv;

uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProj;
uniform float uDoubleSided;

uniform vec3 uCameraPos;
uniform vec3 uAmbientSky;
uniform vec3 uAmbientGround;
uniform int uPointCount;
uniform vec4 uPointPos[8];
uniform vec3 uPointColor[8];
uniform vec4 uFog;
uniform vec2 uFogRange;

out vec3 vWorld;
out vec3 vNormal;
out vec4 vColor;
out vec2 vUv;
out vec3 vSoftLight;
out float vFog;

void main()
{
    vec4 world = uModel * vec4(aPosition, 1.0);
    vec3 n = normalize(mat3(uNormalMatrix) * aNormal);
    vWorld = world.xyz;
    vNormal = n;
    vColor = aColor;
    vUv = aUv;

    vec3 light = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
    for (int k = 0; k < uPointCount; k++)
    {
        vec3 d = uPointPos[k].xyz - world.xyz;
        float dist = length(d);
        float fall = clamp(1.0 - dist / uPointPos[k].w, 0.0, 1.0);
        float facing = dot(n, d / max(dist, 1e-4));
        // Two-sided surfaces take the light on whichever face it reaches.
        facing = uDoubleSided > 0.5 ? abs(facing) : max(facing, 0.0);
        light += uPointColor[k] * (facing * fall * fall);
    }

    vSoftLight = light;
    float eyeDist = length(uCameraPos - world.xyz);
    vFog = uFog.w > 0.5 ? clamp((eyeDist - uFogRange.x) / max(uFogRange.y - uFogRange.x, 1e-3), 0.0, 1.0) : 0.0;
    gl_Position = uViewProj * world;
}
