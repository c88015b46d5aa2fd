#version 330
// A glowing item's halo: a screen-aligned quad around the ellipse its shape projects to, grown by the blur's reach.
// instanceModel0: the centre in normalised device coordinates (xyz) and the blur's sigma in pixels;
// instanceModel1: the ellipse's major axis (a unit vector in pixels) and its two half-axes in pixels.
layout(location = 0) in vec3 vertexPosition;
layout(location = 10) in vec4 instanceModel0;
layout(location = 11) in vec4 instanceModel1;
layout(location = 14) in vec4 instanceColor;

uniform vec2 halfViewport;

out vec2 fragLocal;
flat out vec3 fragShape;
flat out vec3 fragColor;

void main()
{
    float sigma = instanceModel0.w;
    vec2 halfAxes = instanceModel1.zw;
    vec2 u = instanceModel1.xy;
    vec2 v = vec2(-u.y, u.x);
    vec2 local = vertexPosition.xy * 2.0 * (halfAxes + vec2(3.5 * sigma));
    fragLocal = local;
    fragShape = vec3(halfAxes, sigma);
    fragColor = instanceColor.rgb;
    gl_Position = vec4(instanceModel0.xy + (u * local.x + v * local.y) / halfViewport, instanceModel0.z, 1.0);
}
