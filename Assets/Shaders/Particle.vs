#version 330
// Camera-facing quads: instanceModel0 is the centre (xyz) and size (w); instanceColor the colour.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 10) in vec4 instanceModel0;
layout(location = 14) in vec4 instanceColor;

uniform mat4 viewProjection;
uniform vec3 cameraRight;
uniform vec3 cameraUp;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec3 world = instanceModel0.xyz + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * instanceModel0.w;
    fragTexCoord = vertexTexCoord;
    fragColor = instanceColor;
    gl_Position = viewProjection * vec4(world, 1.0);
}
