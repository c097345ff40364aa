#version 330

// A textured rectangle in screen space, as raylib's own 2D drawing sends it.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;

out vec2 fragTexCoord;

void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    gl_Position.z = 0.0; // mid-depth: the edge pass tests it against what the marking pass wrote
}
