#version 330
// A full-screen quad on the far plane: drawn after the opaque meshes, it only fills what they left empty.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
out float fragHeight;

void main()
{
    fragHeight = 1.0 - vertexTexCoord.y;
    gl_Position = vec4(vertexPosition.xy * 2.0, 1.0, 1.0);
}
