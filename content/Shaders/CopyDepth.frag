#version 330

// The depth of the same texel of the source map, which is sampled without comparison.
uniform sampler2D uDepth;

void main()
{
    gl_FragDepth = texelFetch(uDepth, ivec2(gl_FragCoord.xy), 0).r;
}
