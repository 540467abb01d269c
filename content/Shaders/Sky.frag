#version 330

// The sky: the fog colour at the horizon deepening to the zenith, the sun's disc and glow, and a
// few soft clouds drifting on a plane high above. Below the horizon it stays the fog colour, so
// far ground and sky meet without a seam.
// From the eye to the far plane: the far plane's points follow the screen linearly, so the
// vertices can work it out and the pixels only normalise it.
in vec3 vRay;

uniform vec3 uHorizon;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform float uTime;

out vec4 fragColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
}

void main()
{
    vec3 dir = normalize(vRay);
    float up = max(dir.y, 0.0);

    // The zenith is a deeper, bluer take on the horizon, so a dusky zone keeps its mood.
    vec3 zenith = uHorizon * vec3(0.55, 0.68, 0.95);
    vec3 color = mix(uHorizon, zenith, pow(up, 0.6));

    float sunLight = length(uSunColor);
    float toSun = max(dot(dir, uToSun), 0.0);
    vec3 sunTint = uSunColor / max(sunLight, 1e-3);
    float glow = toSun * toSun;
    glow *= glow;
    color += sunTint * (glow * glow * glow * 0.25 * min(sunLight, 1.0));
    color = mix(color, vec3(1.0, 0.97, 0.88), smoothstep(0.9993, 0.9997, toSun) * min(sunLight, 1.0));

    if (dir.y > 0.02)
    {
        vec2 p = dir.xz / dir.y * 1.6 + vec2(uTime * 0.012, uTime * 0.004);
        float n = noise(p) * 0.55 + noise(p * 2.3 + 7.1) * 0.3 + noise(p * 5.1 + 3.7) * 0.15;
        float cover = smoothstep(0.55, 0.8, n) * smoothstep(0.02, 0.25, dir.y);
        vec3 cloud = mix(uHorizon * 1.05, vec3(1.0), 0.6) * (0.85 + 0.15 * min(sunLight, 1.0));
        color = mix(color, cloud, cover * 0.8);
    }

    fragColor = vec4(color, 1.0);
}
